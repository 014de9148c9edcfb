namespace Kora.Engine.Input;

/// <summary>How a hit-test target treats the pointer.</summary>
public enum InputFilter
{
    /// <summary>Takes the event and hides everything behind it.</summary>
    Stop,
    /// <summary>Takes the event and lets the targets behind it take it too.</summary>
    Pass,
    /// <summary>Invisible to hit testing.</summary>
    Ignore,
}

/// <summary>One object under the pointer, with the filter it declared.</summary>
public readonly record struct RaycastHit(Core.GameObject GameObject, InputFilter Filter);

/// <summary>Finds the targets under a canvas point, front to back.</summary>
public interface IRaycaster
{
    void RaycastAll(System.Numerics.Vector2 canvasPoint, List<RaycastHit> hits);
}
