/*
 * Tests the services that touch the disk, the log and the operating system: preferences, the log
 * file, the device id, random numbers and opening links. Each test instance works in its own
 * temporary folder, which Dispose deletes. Log keeps its sinks in shared static state, so both
 * classes join the "log" collection, which xUnit runs one class at a time, and each sink added is
 * removed again.
 */
using Kora.Engine.Platform;

namespace Kora.Engine.Tests.Platform;

[Collection("log")]
public class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kora-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public PreferencesTests()
    {
        Directory.CreateDirectory(_dir);
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// This property hides System.IO.File inside the class, which is why the tests spell out the
    /// full name for file calls.
    /// </summary>
    private string File => Path.Combine(_dir, "preferences.json");

    [Fact]
    public void Values_survive_a_restart_and_missing_keys_read_their_default()
    {
        var p = new FilePreferences(File);
        Assert.Equal(1, p.GetInt("soundEnabled", 1));
        p.SetInt("area", 1);
        p.SetInt("soundEnabled", 0);
        // A second instance on the same path plays the restart. Nothing is saved explicitly in
        // between, so SetInt itself must have written the file. The stored 0 differs from the
        // default of 1, so reading it back cannot be mistaken for a fallback.
        var again = new FilePreferences(File);
        Assert.Equal(1, again.GetInt("area", 0));
        Assert.Equal(0, again.GetInt("soundEnabled", 1));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
    }

    /// <summary>
    /// The rows cover broken syntax, valid JSON with the wrong root, a value of the wrong type and
    /// an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"area\": \"text\"}")]
    [InlineData("")]
    public void A_corrupt_file_reads_as_defaults_with_one_warning_and_is_rewritten_on_the_next_change(string content)
    {
        System.IO.File.WriteAllText(File, content);
        var p = new FilePreferences(File);
        Assert.Equal(0, p.GetInt("area", 0));
        Assert.Equal(1, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(File)));
        p.SetInt("area", 1);
        var again = new FilePreferences(File);
        Assert.Equal(1, again.GetInt("area", 0));
        // The count is still 1 after reopening, so the rewritten file was read without a second
        // warning.
        Assert.Equal(1, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(File)));
    }
}

[Collection("log")]
public class LogAndDeviceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kora-log-" + Guid.NewGuid().ToString("N"));

    public LogAndDeviceTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void File_sink_appends_each_line_with_its_level_at_once()
    {
        // The "sub" folder does not exist yet, so the sink has to create it.
        var path = Path.Combine(_dir, "sub", "kora.log");
        var sink = new FileLogSink(path);
        Log.AddSink(sink);
        try
        {
            Log.Info("[Test] hola");
            Log.Warning("[Test] ATENCION: compte");
            Log.Error("[Test] ERROR: l·lícit");
            // The sink has not been disposed, so the lines must already be on disk. Sharing for
            // writing lets the reader open a file that a writer may still hold.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains(lines, l => l.Contains("INFO") && l.EndsWith("[Test] hola"));
            Assert.Contains(lines, l => l.Contains("WARN") && l.EndsWith("[Test] ATENCION: compte"));
            Assert.Contains(lines, l => l.Contains("ERROR") && l.EndsWith("[Test] ERROR: l·lícit"));
        }
        finally
        {
            Log.RemoveSink(sink);
            sink.Dispose();
        }
    }

    [Fact]
    public void Device_id_is_stable_across_calls()
    {
        var a = DeviceId.Resolve(_dir);
        var b = DeviceId.Resolve(_dir);
        Assert.False(string.IsNullOrWhiteSpace(a));
        Assert.Equal(a, b);
    }

    [Fact]
    public void Seeded_random_source_repeats_and_respects_its_bounds()
    {
        var a = new SystemRandomSource(5); var b = new SystemRandomSource(5);
        // The upper bound is exclusive: Range(2, 7) gives 2 to 6, and 200 draws must show all five
        // values. An empty range such as (3, 3) returns its lower bound.
        var xs = Enumerable.Range(0, 200).Select(_ => a.Range(2, 7)).ToArray();
        Assert.Equal(xs, Enumerable.Range(0, 200).Select(_ => b.Range(2, 7)));
        Assert.All(xs, x => Assert.InRange(x, 2, 6));
        Assert.Equal(5, xs.Distinct().Count());
        Assert.Equal(3, a.Range(3, 3));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public void Url_opener_refuses_addresses_that_are_not_web_or_mail(string url)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try { new SystemUrlOpener().Open(url); }
        finally { Log.RemoveSink(log); }
        // Open does not throw on a refusal, so the log line naming the address is the evidence.
        Assert.Contains(log.Messages, m => m.Contains("refusing") && m.Contains(url));
    }
}
