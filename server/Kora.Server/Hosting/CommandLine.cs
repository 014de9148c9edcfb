/*
 * Sorts the arguments once, in the constructor, into bare words and named values, stopping at a
 * flag that has no value; the lookups then only read that result.
 */
namespace Kora.Server.Hosting;

/// <summary>Parses "--name value" pairs; a flag given twice keeps every value.</summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, List<string>> _values = new(StringComparer.Ordinal);
    public IReadOnlyList<string> Words { get; }
    public string? Problem { get; }

    public CommandLine(IEnumerable<string> args)
    {
        var words = new List<string>();
        var list = args.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) { words.Add(a); continue; }
            var eq = a.IndexOf('=');
            string name, value;
            // "--a=b=c" splits at the first '=', giving name "a" and value "b=c". Without '=', the
            // next argument becomes the value even if it starts with "--".
            if (eq > 0) { name = a[2..eq]; value = a[(eq + 1)..]; }
            else if (i + 1 < list.Count) { name = a[2..]; value = list[++i]; }
            else { Problem = $"missing value for {a}"; break; }
            if (!_values.TryGetValue(name, out var vs)) _values[name] = vs = new List<string>();
            vs.Add(value);
        }
        Words = words;
    }

    /// <summary>
    /// The last value given wins; null means the flag was absent.
    /// </summary>
    public string? Get(string name) => _values.TryGetValue(name, out var v) ? v[^1] : null;
    public IReadOnlyList<string> GetAll(string name) => _values.TryGetValue(name, out var v) ? v : Array.Empty<string>();
    public IEnumerable<string> Names => _values.Keys;

    public string DataDir => Get("data-dir") ?? DataDirectory.Default();
}
