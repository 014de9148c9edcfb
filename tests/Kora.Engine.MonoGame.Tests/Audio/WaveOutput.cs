using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kora.Engine.MonoGame.Tests.Audio;

/// <summary>
/// Points OpenAL at its "wave" driver before anything opens it, so the mix of this test process is
/// written to a WAV file that the tests can read back. OpenAL reads the native environment, which
/// <see cref="Environment.SetEnvironmentVariable(string, string)"/> does not change on Linux.
/// </summary>
internal static class WaveOutput
{
    public static readonly string WavPath = Path.Combine(Path.GetTempPath(), $"kora-audio-{Environment.ProcessId}.wav");
    private static readonly string ConfPath = Path.Combine(Path.GetTempPath(), $"kora-alsoft-{Environment.ProcessId}.conf");

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

#pragma warning disable CA2255 // the driver must be chosen before the first test touches OpenAL
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        RemoveStale();
        var conf = ConfPath;
        File.WriteAllText(conf, $"[general]\ndrivers = wave\n[wave]\nfile = {WavPath}\n");
        SetEnv("ALSOFT_CONF", conf, 1);
        SetEnv("ALSOFT_DRIVERS", "wave", 1);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete();
    }

    /// <summary>Bytes of the mix written so far (the writer fills the file as the mixer runs).</summary>
    public static long Length => File.Exists(WavPath) ? new FileInfo(WavPath).Length : 0;

    /// <summary>Largest absolute sample (0..1) of the mix written from byte <paramref name="from"/> on.</summary>
    public static double PeakFrom(long from)
    {
        if (!File.Exists(WavPath)) return 0;
        byte[] bytes;
        using (var f = new FileStream(WavPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            bytes = new byte[f.Length];
            f.ReadExactly(bytes);
        }
        var fmt = Chunk(bytes, "fmt ");
        var data = Chunk(bytes, "data");
        if (fmt < 0 || data < 0) return 0;
        var bits = BitConverter.ToInt16(bytes, fmt + 14);
        var size = bits / 8;
        var start = Math.Max(data, from);
        start -= (start - data) % size;
        var peak = 0.0;
        for (var i = (int)start; i + size <= bytes.Length; i += size)
        {
            var v = bits == 32 ? Math.Abs(BitConverter.ToSingle(bytes, i)) : Math.Abs(BitConverter.ToInt16(bytes, i) / 32768.0);
            peak = Math.Max(peak, v);
        }
        return peak;
    }

    /// <summary>The test host is often killed rather than ended, so earlier runs' files are swept here.</summary>
    private static void RemoveStale()
    {
        var tmp = new DirectoryInfo(Path.GetTempPath());
        foreach (var f in tmp.EnumerateFiles("kora-audio-*.wav").Concat(tmp.EnumerateFiles("kora-alsoft-*.conf")))
        {
            if (DateTime.UtcNow - f.LastWriteTimeUtc < TimeSpan.FromHours(1)) continue;
            try { f.Delete(); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public static void Delete()
    {
        try { File.Delete(WavPath); File.Delete(ConfPath); }
        catch (IOException) { }
    }

    /// <summary>Offset of the body of the first chunk with this id, or -1.</summary>
    private static int Chunk(byte[] wav, string id)
    {
        for (var i = 12; i + 8 <= wav.Length;)
        {
            if (System.Text.Encoding.ASCII.GetString(wav, i, 4) == id) return i + 8;
            var size = BitConverter.ToInt32(wav, i + 4);
            if (size < 0) break;
            i += 8 + size + (size & 1);
        }
        return -1;
    }
}
