using Kora.Engine.Core;
using Kora.Engine.Platform;

namespace Kora.Engine.Animation;

/// <summary>
/// Runs the enabled animators once per frame, after every update, routine and tween of the frame,
/// so a trigger set anywhere during a frame is seen in that same frame.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly List<Animator> _animators = new();

    public static AnimationSystem Of(World world)
    {
        var system = world.GetSystem<AnimationSystem>();
        if (system != null) return system;
        system = new AnimationSystem();
        world.AddSystem(system);
        return system;
    }

    public int Count => _animators.Count;

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    public void OnLayout(World world)
    {
        var now = world.Time.Time;
        foreach (var a in _animators.ToArray())
        {
            if (!a.IsActiveAndEnabled) continue;
            try { a.Evaluate(now); }
            catch (Exception e) { Log.Error($"[Animator] ERROR: '{a.GameObject.Path}' failed: {e}"); }
        }
    }
}
