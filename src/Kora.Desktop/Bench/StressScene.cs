/*
 * Fills a canvas with a fixed grid of panels and labels and starts endless back-and-forth tweens
 * on them, as a repeatable load for measuring frames. Build makes one image and one text per cell,
 * both anchored at the cell's centre.
 */
using System.Numerics;
using Kora.Engine;
using Kora.Engine.Core;
using Kora.Engine.Tweens;
using Kora.Engine.UI;

namespace Kora.Desktop.Bench;

/// <summary>A bench-only scene: 500 images and 500 texts spread over the canvas, every one of them tweening.</summary>
public static class StressScene
{
    public const string Name = "stress";
    public const int Count = 500;

    public static void Build(World world)
    {
        var canvas = Ui.Canvas(world, "Canvas").GameObject;
        Ui.Stretch(Ui.Panel(canvas, "Background", Color.FromHex("#FFF8E7")).GameObject);
        const int columns = 25;
        // 500 items in 25 columns make 20 rows, so a cell is 76.8 by 54 units. Count must stay a
        // multiple of columns, as the integer division drops a partial row.
        var cell = new Vector2(1920f / columns, 1080f / (Count / columns));
        for (var i = 0; i < Count; i++)
        {
            // Item 26 is in column 1, row 1, so its centre is (115.2, 81).
            var at = new Vector2((i % columns + 0.5f) * cell.X, (i / columns + 0.5f) * cell.Y);
            var hue = i / (float)Count;
            var image = Ui.Panel(canvas, $"Image{i}", new Color(0.4f + 0.6f * hue, 0.5f, 1f - 0.6f * hue, 0.9f),
                cornerRadius: i % 2 == 0 ? 12 : 0);
            Ui.Anchor(image.GameObject, Ui.BottomLeft, at, cell * 0.8f);
            // Durations cycle from 0.8 to 1.4, which keeps neighbours out of step.
            world.Tweens.MoveAnchored(image.GameObject, at + new Vector2(30, 20), 0.8 + i % 7 * 0.1).SetPingPong();
            if (i % 2 == 1) world.Tweens.Opacity(image.GameObject, 0.3f, 1.1)?.SetPingPong();

            var text = Ui.Text(canvas, $"Text{i}", $"Línia {i} · àèò", 18, Color.FromHex("#2D3142"));
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            Ui.Anchor(text.GameObject, Ui.BottomLeft, at, new Vector2(cell.X, 24));
            var go = text.GameObject;
            world.Tweens.Float(go, "rotation", -15, 15, 1.3 + i % 5 * 0.1, r => go.RectTransform.Rotation = r).SetPingPong();
            world.Tweens.Scale(go, new Vector3(1.3f, 1.3f, 1), 0.9).SetPingPong();
        }
    }
}
