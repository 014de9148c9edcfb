/*
 * Checks how layout groups, grids, size fitters and the safe-area fitter place and size objects on
 * a canvas. A test builds a small tree on its own fixture, sets the layout properties, calls Step
 * so that the layout runs, and then reads the rectangles. Positions are mostly compared through
 * RelRect, which measures from the parent's bottom-left corner with y up, so the first row of a
 * top-aligned group has the largest y. Expected text sizes rest on the fixture's font measures:
 * 0.55 of the font size per letter and 1.2 per line.
 */
using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.Tests.Support;
using Kora.Engine.UI;

namespace Kora.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>Rectangle of a child relative to its parent's bottom-left corner: x, y, width, height.</summary>
    private static float[] RelRect(GameObject child)
    {
        var parent = child.Parent!.RectTransform.CanvasCorners()[0];
        var c = child.RectTransform.CanvasCorners();
        return new[] { c[0].X - parent.X, c[0].Y - parent.Y, c[2].X - c[0].X, c[2].Y - c[0].Y };
    }

    private static void AssertRect(float[] expected, float[] actual)
    {
        for (var i = 0; i < 4; i++) Assert.Equal(expected[i], actual[i], 0.01);
    }

    /// <summary>
    /// Lets the theory data name the group type; the test turns it into the matching component.
    /// </summary>
    public enum Group { Horizontal, Vertical }

    /// <summary>A 600×200 group holding three children that prefer widths 100, 150, 50 and height 40.</summary>
    public static TheoryData<Group, bool, bool, TextAnchor, float, float[][]> RowCases => new()
    {
        // kind, control size, force expand, alignment, spacing, expected rects
        { Group.Horizontal, true, false, TextAnchor.UpperLeft, 10, new[] { new[] { 20f, 150, 100, 40 }, new[] { 130f, 150, 150, 40 }, new[] { 290f, 150, 50, 40 } } },
        { Group.Horizontal, true, true, TextAnchor.UpperLeft, 10, new[] { new[] { 20f, 0, 186.667f, 190 }, new[] { 216.667f, 0, 236.667f, 190 }, new[] { 463.333f, 0, 136.667f, 190 } } },
        { Group.Horizontal, true, false, TextAnchor.MiddleCenter, 10, new[] { new[] { 150f, 75, 100, 40 }, new[] { 260f, 75, 150, 40 }, new[] { 420f, 75, 50, 40 } } },
        { Group.Horizontal, false, false, TextAnchor.LowerRight, 0, new[] { new[] { 300f, 0, 100, 40 }, new[] { 400f, 0, 150, 40 }, new[] { 550f, 0, 50, 40 } } },
        { Group.Vertical, true, false, TextAnchor.UpperLeft, 10, new[] { new[] { 20f, 150, 100, 40 }, new[] { 20f, 100, 150, 40 }, new[] { 20f, 50, 50, 40 } } },
        { Group.Vertical, false, false, TextAnchor.LowerRight, 0, new[] { new[] { 500f, 80, 100, 40 }, new[] { 450f, 40, 150, 40 }, new[] { 550f, 0, 50, 40 } } },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void Layout_groups_place_their_children(Group kind, bool control, bool expand, TextAnchor alignment, float spacing, float[][] expected)
    {
        var f = new UiFixture();
        var parent = f.Box("Group", 0, 0, 600, 200);
        HorizontalOrVerticalLayoutGroup g = kind == Group.Horizontal ? parent.AddComponent<HorizontalLayoutGroup>() : parent.AddComponent<VerticalLayoutGroup>();
        g.ChildControlWidth = g.ChildControlHeight = control;
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = expand;
        g.ChildAlignment = alignment;
        g.Spacing = spacing;
        // Spacing also switches the padding on: 20 at the left and 10 at the top. Cases with
        // spacing 0 have none, which is why their children touch the group's edges.
        if (spacing > 0) g.Padding = new RectOffset(20, 0, 10, 0);
        var children = new[] { 100f, 150f, 50f }.Select((w, i) =>
        {
            var c = f.Create($"C{i}", parent);
            // The group leaves this size alone when it does not control its children; otherwise it
            // uses the preferred size below. Both hold the same numbers, so a child starts from
            // the same size in either mode.
            c.RectTransform.SizeDelta = new Vector2(w, 40);
            var le = c.AddComponent<LayoutElement>();
            le.PreferredWidth = w; le.PreferredHeight = 40;
            return c;
        }).ToArray();
        f.Step();
        for (var i = 0; i < 3; i++) AssertRect(expected[i], RelRect(children[i]));
    }

    /// <summary>
    /// The minimums need 300 and the preferred widths 900, but there is room for 600. That is (600
    /// - 300) / (900 - 300) = half of the way, so each child gets 100 + 0.5 * 200 = 200.
    /// </summary>
    [Fact]
    public void Without_room_for_preferred_sizes_children_share_between_minimum_and_preferred()
    {
        var f = new UiFixture();
        var parent = f.Box("Row", 0, 0, 600, 100);
        var g = parent.AddComponent<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = false;
        var kids = Enumerable.Range(0, 3).Select(i =>
        {
            var c = f.Create($"C{i}", parent);
            var le = c.AddComponent<LayoutElement>();
            le.MinWidth = 100; le.PreferredWidth = 300;
            return c;
        }).ToArray();
        f.Step();
        Assert.Equal(new[] { 0f, 200, 400 }, kids.Select(k => RelRect(k)[0]).Select(x => MathF.Round(x, 2)));
        Assert.All(kids, k => Assert.Equal(200, RelRect(k)[2], 0.01));
    }

    [Fact]
    public void Inactive_children_and_those_that_ignore_layout_are_left_out()
    {
        var f = new UiFixture();
        var parent = f.Box("Row", 0, 0, 600, 100);
        var g = parent.AddComponent<HorizontalLayoutGroup>();
        // With force expand on, spare width would be shared out and the second visible child would
        // not start at 100.
        g.ChildForceExpandWidth = false;
        GameObject Child(string n)
        {
            var c = f.Create(n, parent);
            c.AddComponent<LayoutElement>().PreferredWidth = 100;
            return c;
        }
        // The two children to be skipped stand between A and B, so a gap left for either would
        // push B beyond 100.
        var a = Child("A"); var hidden = Child("Hidden"); var free = Child("Free"); var b = Child("B");
        hidden.SetActive(false);
        free.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        // An arbitrary position that must survive the layout step unchanged.
        free.RectTransform.AnchoredPosition = new Vector2(7, 7);
        f.Step();
        Assert.Equal(0, RelRect(a)[0], 0.01);
        Assert.Equal(100, RelRect(b)[0], 0.01);
        Assert.Equal(new Vector2(7, 7), free.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// Five cells in two columns make three rows, a block of 210 by 320. Centred in 600 by 400 it
    /// starts at x 195 with 40 free above, so cell 0 is at y 400 - 40 - 100 = 260. Flexible fits
    /// five columns, since 5 * 100 + 4 * 10 = 540, and puts cell 4 at x 440. Two fixed rows give
    /// three columns, so cell 4 is second in the lower row. Alignment moves the block, while the
    /// start corner decides where in it cell 0 goes.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, TextAnchor.UpperLeft, GridLayoutGroup.Corner.UpperLeft, 0, 0f, 300f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, TextAnchor.UpperLeft, GridLayoutGroup.Corner.UpperLeft, 1, 110f, 300f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, TextAnchor.UpperLeft, GridLayoutGroup.Corner.UpperLeft, 4, 0f, 80f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, TextAnchor.MiddleCenter, GridLayoutGroup.Corner.UpperLeft, 0, 195f, 260f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, TextAnchor.MiddleCenter, GridLayoutGroup.Corner.UpperLeft, 4, 195f, 40f)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 1, TextAnchor.UpperLeft, GridLayoutGroup.Corner.UpperLeft, 4, 440f, 300f)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, TextAnchor.UpperLeft, GridLayoutGroup.Corner.UpperLeft, 4, 110f, 190f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, TextAnchor.UpperLeft, GridLayoutGroup.Corner.LowerRight, 0, 110f, 80f)]
    public void A_grid_places_cells_by_constraint_alignment_and_corner(GridLayoutGroup.Constraint constraint, int count,
        TextAnchor alignment, GridLayoutGroup.Corner corner, int index, float x, float y)
    {
        var f = new UiFixture();
        var parent = f.Box("Grid", 0, 0, 600, 400);
        var grid = parent.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.ConstraintMode = constraint;
        grid.ConstraintCount = count;
        grid.ChildAlignment = alignment;
        grid.StartCorner = corner;
        var kids = Enumerable.Range(0, 5).Select(i => f.Create($"Cell{i}", parent)).ToArray();
        f.Step();
        AssertRect(new[] { x, y, 100, 100 }, RelRect(kids[index]));
    }

    [Fact]
    public void A_fitted_text_takes_its_preferred_size()
    {
        var f = new UiFixture();
        var text = Ui.Text(f.Canvas, "Label", "Hola", 40, Color.Black);
        // The 10 by 10 size is deliberately wrong for the text, so the result can come only from
        // the fitter.
        Ui.Place(text.GameObject, 0, 0, 10, 10);
        var fitter = text.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        f.Step();
        // Four letters of 0.55 * 40 = 22 units, and one line of 1.2 * 40 = 48.
        Assert.Equal(new Vector2(4 * 22, 48), text.RectTransform.Size);
    }

    /// <summary>
    /// At size 20 a letter takes 11 units. The whole text needs 19 * 11 = 209, more than the 200
    /// given, so "cuatro" wraps and two lines of 24 make 48. The horizontal fit is left unset, so
    /// the width stays 200.
    /// </summary>
    [Fact]
    public void A_fitted_wrapping_text_grows_in_height_at_its_given_width()
    {
        var f = new UiFixture();
        var text = Ui.Text(f.Canvas, "Body", "uno dos tres cuatro", 20, Color.Black);
        Ui.Place(text.GameObject, 0, 0, 200, 10);
        text.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        f.Step();
        Assert.Equal(new[] { "uno dos tres", "cuatro" }, text.Lines.Select(l => l.Text));
        Assert.Equal(new Vector2(200, 48), text.RectTransform.Size);
    }

    /// <summary>
    /// Widths must be settled before heights are measured. The column gives 220 - 20 = 200, where
    /// the first text wraps to two lines. Measured at its own unwrapped 209 it would count as one
    /// line, and the column would come out at 62 instead of 86.
    /// </summary>
    [Fact]
    public void A_column_of_wrapping_texts_measures_each_at_the_width_the_column_gives_it()
    {
        var f = new UiFixture();
        var column = f.Box("Column", 0, 0, 220, 10);
        var g = column.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        g.Padding = new RectOffset(10, 10, 5, 5);
        g.Spacing = 4;
        column.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = Ui.Text(column, "A", "uno dos tres cuatro", 20, Color.Black); // 2 lines at 200
        var b = Ui.Text(column, "B", "cinc", 20, Color.Black);               // 1 line
        f.Step();
        Assert.Equal(48, a.RectTransform.Size.Y, 0.01);
        Assert.Equal(24, b.RectTransform.Size.Y, 0.01);
        Assert.Equal(200, a.RectTransform.Size.X, 0.01);
        Assert.Equal(5 + 48 + 4 + 24 + 5, column.RectTransform.Size.Y, 0.01);
        // From the bottom of the column: 5 padding, 24 for the second text and 4 spacing put the
        // first text at y 33.
        Assert.Equal(new[] { 10f, 24 + 4 + 5 }, RelRect(a.GameObject).Take(2).Select(v => MathF.Round(v, 2)));
    }

    [Fact]
    public void Min_size_fit_and_layout_element_priority()
    {
        var f = new UiFixture();
        var go = f.Box("Box", 0, 0, 10, 10);
        var img = go.AddComponent<Image>();
        // Offers a preferred size of 64 by 32, so a width of 30 shows that the element's minimum
        // was used and not the sprite's width.
        img.Sprite = Sprite.Create(new FakeTexture(64, 32));
        var le = go.AddComponent<LayoutElement>();
        le.MinWidth = 30;
        var fitter = go.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.MinSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        f.Step();
        Assert.Equal(new Vector2(30, 32), go.RectTransform.Size); // min from the element, height from the sprite
        le.PreferredHeight = 50;
        // Setting the property has to be enough for the next step to lay the box out again;
        // nothing else asks for it.
        f.Step();
        Assert.Equal(50, go.RectTransform.Size.Y); // the element outranks the image
    }

    [Fact]
    public void A_safe_area_fitter_follows_the_safe_rectangle_and_window_changes()
    {
        var f = new UiFixture();
        var root = f.Create("Root");
        var fitter = root.AddComponent<SafeAreaFitter>();
        // At the starting window size one pixel is one canvas unit, so the corners are expected at
        // x 100 and 100 + 1720 = 1820.
        f.Ui.SafeAreaPx = new RectF(100, 0, 1720, 1080); // side notches
        f.Step();
        var c = root.RectTransform.CanvasCorners();
        Assert.Equal(100, c[0].X, 0.01);
        Assert.Equal(0, c[0].Y, 0.01);
        Assert.Equal(1820, c[2].X, 0.01);
        Assert.Equal(1080, c[2].Y, 0.01);

        // Null removes the safe rectangle, so the fitter goes back to the whole window.
        f.Ui.SafeAreaPx = null;
        f.Ui.SetWindowSize(1000, 1000); // squarer window: the canvas grows in height
        fitter.ConformX = false;
        f.Step();
        c = root.RectTransform.CanvasCorners();
        // Compared with the canvas height read after the resize, because the canvas keeps its
        // width of 1920 and changes its height with the window's shape.
        Assert.Equal(f.World.CanvasSize.Y, c[2].Y - c[0].Y, 0.01);
        Assert.Equal(1920, f.World.CanvasSize.X, 0.01);
    }
}
