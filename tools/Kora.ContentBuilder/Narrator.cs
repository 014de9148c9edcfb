namespace Kora.ContentBuilder;

/// <summary>
/// Speaks a text with espeak-ng's Catalan voice and encodes it as OGG Vorbis with a fixed stream serial
/// and no comments, so the same text always gives the same bytes. Cached by text and settings.
/// </summary>
internal sealed class Narrator
{
    public const string Voice = "ca";
    private const int WordsPerMinute = 140;
    private const int Serial = 20240601;
    private readonly string _cacheDir;
    public int CacheHits;
    public int Spoken;

    public Narrator(string cacheRoot)
    {
        _cacheDir = Path.Combine(cacheRoot, "narration");
        Directory.CreateDirectory(_cacheDir);
    }

    public static string KeyFor(string text) => Tools.Hash($"{Voice}|{WordsPerMinute}|{Serial}|q2|{text}");

    public byte[] Speak(string text)
    {
        var key = KeyFor(text);
        var cached = Path.Combine(_cacheDir, key + ".ogg");
        if (File.Exists(cached)) { Interlocked.Increment(ref CacheHits); return File.ReadAllBytes(cached); }
        var stem = Path.Combine(_cacheDir, key + "." + Guid.NewGuid().ToString("N"));
        var wav = stem + ".wav";
        var ogg = stem + ".ogg";
        try
        {
            Tools.RunOrThrow("espeak-ng", new[] { "-v", Voice, "-s", WordsPerMinute.ToString(), "-w", wav, "--", text });
            Tools.RunOrThrow("oggenc", new[] { "-Q", "-q", "2", "-s", Serial.ToString(), "-o", ogg, wav });
            var bytes = File.ReadAllBytes(ogg);
            File.Move(ogg, cached, overwrite: true);
            Interlocked.Increment(ref Spoken);
            return bytes;
        }
        finally
        {
            if (File.Exists(wav)) File.Delete(wav);
            if (File.Exists(ogg)) File.Delete(ogg);
        }
    }
}
