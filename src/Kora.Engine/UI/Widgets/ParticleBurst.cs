using System.Numerics;
using Kora.Engine.Core;
using PlatformFacade = Kora.Engine.Platform.Platform;

namespace Kora.Engine.UI;

/// <summary>
/// A burst of sprite particles from the object's pivot: random direction and speed, gravity, and a
/// scale and opacity that change over each particle's life. Moves with game time only.
/// </summary>
public sealed class ParticleBurst : Component, IUiDrawable
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Rotation, Spin;
    }

    private readonly List<Particle> _particles = new();

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int Count { get; set; } = 20;
    public float SpeedMin { get; set; } = 300;
    public float SpeedMax { get; set; } = 700;
    /// <summary>Direction range in degrees (0 = right, 90 = up).</summary>
    public float AngleMin { get; set; }
    public float AngleMax { get; set; } = 360;
    /// <summary>Acceleration in canvas units per second squared (y up).</summary>
    public Vector2 Gravity { get; set; } = new(0, -1200);
    public float Lifetime { get; set; } = 1f;
    public float Size { get; set; } = 32;
    public float StartScale { get; set; } = 1f;
    public float EndScale { get; set; } = 0.4f;
    public float StartAlpha { get; set; } = 1f;
    public float EndAlpha { get; set; }
    /// <summary>Maximum spin in degrees per second, either way.</summary>
    public float SpinMax { get; set; } = 180;
    public bool EmitOnEnable { get; set; }

    public int AliveCount => _particles.Count;
    public bool IsPlaying => _particles.Count > 0;

    protected override void OnEnable()
    {
        if (EmitOnEnable) Emit();
    }

    protected override void OnDisable() => _particles.Clear();

    /// <summary>Starts <see cref="Count"/> new particles.</summary>
    public void Emit() => Emit(Count);

    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var angle = Lerp(AngleMin, AngleMax, Random01()) * MathF.PI / 180f;
            var speed = Lerp(SpeedMin, SpeedMax, Random01());
            _particles.Add(new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Rotation = Lerp(0, 360, Random01()),
                Spin = Lerp(-SpinMax, SpinMax, Random01()),
            });
        }
    }

    public void Clear() => _particles.Clear();

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // Its own source: bursts must not take numbers from the game's shared stream (exercise draws, shuffles).
    private readonly Random _random = new();

    private float Random01() => _random.Next(0, 10001) / 10000f;

    protected override void Update()
    {
        var dt = Time.Delta;
        if (dt <= 0 || _particles.Count == 0) return;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[i] = p;
        }
    }

    public void Draw(UiDrawContext ctx)
    {
        if (_particles.Count == 0) return;
        var m = ctx.LocalToWindow(RectTransform);
        var texture = Sprite?.Texture;
        var src = Sprite?.Rect ?? new RectF(0, 0, 1, 1);
        foreach (var p in _particles)
        {
            var t = Lifetime <= 0 ? 1 : p.Age / Lifetime;
            var half = Size * Lerp(StartScale, EndScale, t) / 2;
            var alpha = Lerp(StartAlpha, EndAlpha, t) * Color.A * ctx.Alpha;
            var rot = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position);
            Vector2 C(float x, float y) => Vector2.Transform(new Vector2(x, y), rot);
            ctx.DrawQuad(m, C(-half, half), C(half, half), C(half, -half), C(-half, -half), texture, src, Color.WithAlpha(alpha));
        }
    }
}
