using Kora.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kora.Engine.MonoGame.Rendering;

/// <summary>
/// Draws the UI with one SpriteBatch. Clipping is the GPU scissor test; changing the clip flushes the batch.
/// Quads are drawn as rotated (and possibly mirrored) rectangles, which covers every rect transform
/// without skew.
/// </summary>
public sealed class MonoGameRenderer : IRenderer, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    private readonly RasterizerState _scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly Stack<Rectangle> _clips = new();
    private readonly HashSet<string> _foreignFonts = new();
    private bool _begun;

    public MonoGameRenderer(GraphicsDevice device)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    /// <summary>Size of what is being drawn into (the window, or the capture target).</summary>
    public int Width => _device.Viewport.Width;
    public int Height => _device.Viewport.Height;

    public void Begin()
    {
        _clips.Clear();
        StartBatch(FullRect);
    }

    public void End()
    {
        if (_begun) _batch.End();
        _begun = false;
    }

    private Rectangle FullRect => new(0, 0, Width, Height);

    private void StartBatch(Rectangle clip)
    {
        if (_begun) _batch.End();
        _device.ScissorRectangle = clip;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp,
            DepthStencilState.None, _scissor);
        _begun = true;
    }

    public void DrawQuad(ITexture? texture, RectF sourcePx, in ScreenQuad quad, Color color)
    {
        if (!_begun || color.A <= 0) return;
        Texture2D tex;
        Rectangle src;
        if (texture is MonoGameTexture t)
        {
            tex = t.Texture;
            src = new Rectangle((int)MathF.Round(sourcePx.X), (int)MathF.Round(sourcePx.Y),
                Math.Max(1, (int)MathF.Round(sourcePx.Width)), Math.Max(1, (int)MathF.Round(sourcePx.Height)));
        }
        else
        {
            tex = _white;
            src = new Rectangle(0, 0, 1, 1);
        }

        var xAxis = quad.TopRight - quad.TopLeft;
        var yAxis = quad.BottomLeft - quad.TopLeft;
        var w = xAxis.Length();
        var h = yAxis.Length();
        if (w < 1e-4f || h < 1e-4f) return;
        var rotation = MathF.Atan2(xAxis.Y, xAxis.X);
        // In y-down pixels an unmirrored quad has its y axis a quarter turn clockwise from its x axis.
        var mirrored = xAxis.X * yAxis.Y - xAxis.Y * yAxis.X < 0;
        var origin = mirrored ? quad.BottomLeft : quad.TopLeft;
        _batch.Draw(tex, new XnaVector2(origin.X, origin.Y), src, ColorConversion.ToPremultiplied(color), rotation,
            XnaVector2.Zero, new XnaVector2(w / src.Width, h / src.Height),
            mirrored ? SpriteEffects.FlipVertically : SpriteEffects.None, 0f);
    }

    public void DrawText(IFont font, float sizePx, string text, System.Numerics.Vector2 topLeftPx, float rotationRadians, Color color)
    {
        if (!_begun || color.A <= 0 || sizePx <= 0) return;
        if (font is not MonoGameFont f)
        {
            // A font this backend did not load (the headless stand-in when a font file is missing) has no glyphs.
            if (_foreignFonts.Add(font.Name))
                Kora.Engine.Platform.Log.Warning($"[MonoGameRenderer] ATENCION: font {font.Name} has no glyphs here; its texts are not drawn");
            return;
        }
        f.Draw(_batch, text, sizePx, topLeftPx, rotationRadians, ColorConversion.ToPremultiplied(color));
    }

    public void PushClip(RectF screenRectPx)
    {
        var current = _clips.Count > 0 ? _clips.Peek() : FullRect;
        var x0 = (int)MathF.Floor(screenRectPx.X);
        var y0 = (int)MathF.Floor(screenRectPx.Y);
        var x1 = (int)MathF.Ceiling(screenRectPx.XMax);
        var y1 = (int)MathF.Ceiling(screenRectPx.YMax);
        var r = Rectangle.Intersect(current, new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
        _clips.Push(r);
        StartBatch(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        StartBatch(_clips.Count > 0 ? _clips.Peek() : FullRect);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _white.Dispose();
        _scissor.Dispose();
    }
}
