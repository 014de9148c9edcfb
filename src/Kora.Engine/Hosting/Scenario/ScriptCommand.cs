namespace Kora.Engine.Hosting.Scenario;

public enum ScriptVerb { Wait, WaitScene, Tap, Type, Key, Screenshot, Quit }

/// <summary>One parsed line of a scenario script. Its text form is what the log shows, so typed text is left out (it may be a password).</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, string Argument = "", string Text = "", double Seconds = 0)
{
    public override string ToString() => Verb switch
    {
        ScriptVerb.Wait => $"wait {Seconds}",
        ScriptVerb.WaitScene => $"waitscene {Argument} {Seconds}",
        ScriptVerb.Type => $"type {Argument} ({new System.Globalization.StringInfo(Text).LengthInTextElements} characters)",
        ScriptVerb.Quit => "quit",
        _ => $"{Verb.ToString().ToLowerInvariant()} {Argument}",
    };
}
