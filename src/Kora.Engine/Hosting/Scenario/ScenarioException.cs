namespace Kora.Engine.Hosting.Scenario;

/// <summary>A scenario step that could not be carried out (missing object, timed-out wait, unknown key).</summary>
public sealed class ScenarioException : Exception
{
    public ScenarioException(string message) : base(message) { }
}
