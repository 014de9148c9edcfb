using System.Text.Json;

namespace Kora.Engine.Platform;

public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
}

/// <summary>
/// Integer preferences kept in a small JSON file. Every change is written at once (to a temporary
/// file, then moved over the old one) so a crash never leaves half a file behind. A file that
/// cannot be read counts as empty, with one warning; the next change writes a good one.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    private readonly string _path;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public FilePreferences(string path)
    {
        _path = path;
        Load();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var doc = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(_path));
            if (doc == null) throw new JsonException("empty document");
            foreach (var (k, v) in doc) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _values.Clear();
            Log.Warning($"[Preferences] ATENCION: preferences file '{_path}' could not be read ({e.Message}); using defaults.");
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Save()
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = _path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run.
            Log.Error($"[Preferences] ERROR: could not write preferences file '{_path}': {e.Message}");
        }
    }
}

/// <summary>Preferences that live only in memory (tests, tools).</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
}
