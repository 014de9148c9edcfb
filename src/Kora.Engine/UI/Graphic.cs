using Kora.Engine.Core;
using Kora.Engine.Input;
using Kora.Engine.Tweens;

namespace Kora.Engine.UI;

/// <summary>Base of drawn widgets: colour, a tint set by controls, and whether it is a hit-test target.</summary>
public abstract class Graphic : Component, IUiDrawable, IHasOpacity
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Multiplied into <see cref="Color"/> when drawing (a button's pressed or disabled look).</summary>
    public Color TintColor { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>How the object behaves under the pointer when <see cref="RaycastTarget"/> is set.</summary>
    public InputFilter Filter { get; set; } = InputFilter.Stop;

    public float Opacity { get => Color.A; set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f)); }

    protected Color DrawColor(UiDrawContext ctx)
    {
        var c = Color; var t = TintColor;
        return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * ctx.Alpha);
    }

    private UiSystem? _ui;
    protected UiSystem? Ui => _ui ??= GameObject.World.GetSystem<UiSystem>();

    public abstract void Draw(UiDrawContext context);
}
