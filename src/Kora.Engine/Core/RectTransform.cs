using System.Numerics;

namespace Kora.Engine.Core;

/// <summary>
/// Placement of an object inside its parent's rectangle, in canvas units with y pointing up.
/// Anchors are fractions of the parent rectangle; the anchored position places the pivot
/// relative to the anchor reference point; size = anchor span + <see cref="SizeDelta"/>.
/// Root objects are placed in the canvas rectangle (origin at its bottom-left corner).
/// </summary>
public sealed class RectTransform
{
    public GameObject GameObject { get; }
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector3 LocalScale { get; set; } = Vector3.One;
    /// <summary>Rotation about the screen axis in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    internal RectTransform(GameObject owner) => GameObject = owner;

    internal void MarkDirty() { }

    /// <summary>The parent's rectangle in the parent's local space.</summary>
    private RectF ParentRect()
    {
        var p = GameObject.Parent;
        if (p != null) return p.RectTransform.Rect;
        var c = GameObject.World.CanvasSize;
        return new RectF(0, 0, c.X, c.Y);
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var pr = ParentRect();
            return (AnchorMax - AnchorMin) * pr.Size + SizeDelta;
        }
    }

    /// <summary>Sets the size along one axis, keeping anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var pr = ParentRect();
        var span = (AnchorMax - AnchorMin) * pr.Size;
        SizeDelta = axis == 0 ? new Vector2(size - span.X, SizeDelta.Y) : new Vector2(SizeDelta.X, size - span.Y);
    }

    public void SetSize(Vector2 size)
    {
        SetSizeWithCurrentAnchors(0, size.X);
        SetSizeWithCurrentAnchors(1, size.Y);
    }

    /// <summary>The rectangle in this object's own space (the pivot is the origin).</summary>
    public RectF Rect
    {
        get
        {
            var s = Size;
            return new RectF(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Position of the pivot in the parent's local space.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            var pr = ParentRect();
            var refMin = pr.Min + AnchorMin * pr.Size;
            var refMax = pr.Min + AnchorMax * pr.Size;
            var anchorRef = refMin + (refMax - refMin) * Pivot;
            return anchorRef + AnchoredPosition;
        }
        set => AnchoredPosition += value - LocalPosition;
    }

    /// <summary>Local space → parent space.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y) *
        Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>Local space → canvas space.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var m = LocalMatrix;
            for (var p = GameObject.Parent; p != null; p = p.Parent) m *= p.RectTransform.LocalMatrix;
            return m;
        }
    }

    public Matrix3x2 CanvasToLocal => Matrix3x2.Invert(LocalToCanvas, out var inv) ? inv : Matrix3x2.Identity;

    /// <summary>Pivot position in canvas space. Setting it moves the anchored position.</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, LocalToCanvas);
        set
        {
            var parentToCanvas = Matrix3x2.Identity;
            for (var p = GameObject.Parent; p != null; p = p.Parent) parentToCanvas *= p.RectTransform.LocalMatrix;
            if (!Matrix3x2.Invert(parentToCanvas, out var inv)) return;
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>Centre of the rectangle in canvas space.</summary>
    public Vector2 CanvasCenter => Vector2.Transform(Rect.Center, LocalToCanvas);

    /// <summary>The four corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] CanvasCorners()
    {
        var r = Rect; var m = LocalToCanvas;
        return new[]
        {
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(r.X, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.Y), m),
        };
    }

    /// <summary>True when a canvas-space point falls inside the rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) =>
        // A widget scaled to nothing (a popup shrunk away) covers no point.
        Matrix3x2.Invert(LocalToCanvas, out var inv) && Rect.Contains(Vector2.Transform(canvasPoint, inv));

    /// <summary>Anchors and offsets that make the object fill its parent.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
    }
}
