/*
 * Turns the text of a scenario script into a list of commands that can be played later, without
 * touching a host. Parse walks the lines and passes each meaningful one to ParseLine, which peels
 * off the verb and then reads that verb's arguments through NextToken or Unquote. The small check
 * methods throw ScriptParseException with the line number, so the first bad line aborts the whole
 * parse and no partial list is returned. Object paths, scene names and files are not looked up
 * here; such mistakes only show when the command runs.
 */
using System.Globalization;

namespace Kora.Engine.Hosting.Scenario;

/// <summary>A script line that cannot be understood; carries its line number.</summary>
public sealed class ScriptParseException : Exception
{
    public ScriptParseException(int line, string message) : base($"line {line}: {message}") => Line = line;
    public int Line { get; }
}

/// <summary>
/// Reads scenario scripts, one command a line:
/// <c>wait SECONDS</c>, <c>waitscene NAME [TIMEOUT]</c>, <c>tap PATH</c>, <c>type PATH TEXT</c>,
/// <c>key NAME</c>, <c>screenshot FILE</c>, <c>quit</c>. Blank lines and lines starting with # are skipped.
/// An argument with spaces may be written in double quotes; the TEXT of <c>type</c> is the rest of the line.
/// </summary>
public static class ScriptParser
{
    public static IReadOnlyList<ScriptCommand> Parse(string script)
    {
        var commands = new List<ScriptCommand>();
        var lines = script.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            commands.Add(ParseLine(i + 1, line));
        }
        return commands;
    }

    public static IReadOnlyList<ScriptCommand> ParseFile(string path) => Parse(File.ReadAllText(path));

    private static ScriptCommand ParseLine(int n, string line)
    {
        var (verb, rest) = NextToken(n, line);
        switch (verb.ToLowerInvariant())
        {
            case "wait":
            {
                var (s, extra) = NextToken(n, rest);
                NoMore(n, "wait", extra);
                // A bare "wait" leaves s empty, which Seconds rejects, so no separate Required
                // check is needed.
                return new ScriptCommand(n, ScriptVerb.Wait, Seconds: Seconds(n, "wait", s));
            }
            case "waitscene":
            {
                var (name, after) = NextToken(n, rest);
                Required(n, "waitscene", "a scene name", name);
                var (timeout, extra) = NextToken(n, after);
                NoMore(n, "waitscene", extra);
                // An omitted timeout arrives as an empty token and takes the driver's default of
                // 30 seconds.
                var seconds = timeout.Length == 0 ? ScenarioDriver.DefaultSceneTimeout : Seconds(n, "waitscene", timeout);
                return new ScriptCommand(n, ScriptVerb.WaitScene, name, Seconds: seconds);
            }
            case "tap":
            {
                // The path is the whole rest of the line, so spaces work here even without quotes.
                var path = Unquote(n, rest);
                Required(n, "tap", "an object path", path);
                return new ScriptCommand(n, ScriptVerb.Tap, path);
            }
            case "type":
            {
                // Here the path ends at the first space unless quoted, because the text follows
                // it: type "Login Box/Name" Ann Lee gives the path Login Box/Name and the text Ann
                // Lee.
                var (path, text) = NextToken(n, rest);
                Required(n, "type", "an object path", path);
                var t = Unquote(n, text);
                Required(n, "type", "the text to type", t);
                return new ScriptCommand(n, ScriptVerb.Type, path, t);
            }
            case "key":
            {
                var (name, extra) = NextToken(n, rest);
                Required(n, "key", "a key name", name);
                NoMore(n, "key", extra);
                // The parsed key is discarded; the call only makes an unknown name fail before the
                // script starts. KeySteps parses the name again when the command runs.
                try { ScenarioDriver.ParseKey(name); }
                catch (ScenarioException e) { throw new ScriptParseException(n, e.Message); }
                return new ScriptCommand(n, ScriptVerb.Key, name);
            }
            case "screenshot":
            {
                var file = Unquote(n, rest);
                Required(n, "screenshot", "a file name", file);
                return new ScriptCommand(n, ScriptVerb.Screenshot, file);
            }
            case "quit":
                NoMore(n, "quit", rest);
                return new ScriptCommand(n, ScriptVerb.Quit);
            default:
                throw new ScriptParseException(n, $"unknown command \"{verb}\" (expected wait, waitscene, tap, type, key, screenshot or quit)");
        }
    }

    /// <summary>Splits off the first argument (quoted or up to the next space) and returns the trimmed rest.</summary>
    private static (string Token, string Remainder) NextToken(int n, string s)
    {
        s = s.TrimStart();
        if (s.Length == 0) return ("", "");
        if (s[0] == '"')
        {
            // There is no escape for a quote inside a token: the next quote always closes it.
            var close = s.IndexOf('"', 1);
            if (close < 0) throw new ScriptParseException(n, "unclosed quote");
            return (s[1..close], s[(close + 1)..].Trim());
        }
        var space = s.IndexOfAny(new[] { ' ', '\t' });
        return space < 0 ? (s, "") : (s[..space], s[(space + 1)..].Trim());
    }

    /// <summary>The whole rest of the line, with one pair of surrounding quotes removed.</summary>
    private static string Unquote(int n, string s)
    {
        s = s.Trim();
        if (s.Length == 0 || s[0] != '"') return s;
        // The length test catches a lone quote character, which would otherwise count as both the
        // opening and the closing one. Only the outer pair is removed, so quotes further inside
        // stay in the text.
        if (s.Length < 2 || s[^1] != '"') throw new ScriptParseException(n, "unclosed quote");
        return s[1..^1];
    }

    private static double Seconds(int n, string verb, string s)
    {
        // The invariant culture makes "1.5" mean the same on every machine; negative and infinite
        // values are refused.
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < 0 || double.IsInfinity(v))
            throw new ScriptParseException(n, $"{verb}: \"{s}\" is not a number of seconds");
        return v;
    }

    private static void Required(int n, string verb, string what, string value)
    {
        // An argument written as "" is empty once unquoted, so it is refused just like a missing
        // one.
        if (value.Length == 0) throw new ScriptParseException(n, $"{verb} needs {what}");
    }

    private static void NoMore(int n, string verb, string rest)
    {
        if (rest.Trim().Length > 0) throw new ScriptParseException(n, $"{verb}: unexpected \"{rest.Trim()}\"");
    }
}
