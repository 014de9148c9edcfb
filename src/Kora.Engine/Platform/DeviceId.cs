using System.Security.Cryptography;
using System.Text;

namespace Kora.Engine.Platform;

/// <summary>
/// A stable identifier of this device: derived from the machine id when the system has one
/// (hashed, so the raw id never leaves the machine), otherwise made once and kept in the data directory.
/// </summary>
public static class DeviceId
{
    public static string Resolve(string dataDirectory)
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path))
                {
                    var raw = File.ReadAllText(path).Trim();
                    if (raw.Length > 0) return Hash("kora-device:" + raw);
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        var file = Path.Combine(dataDirectory, "device-id");
        try
        {
            if (File.Exists(file))
            {
                var existing = File.ReadAllText(file).Trim();
                if (existing.Length > 0) return existing;
            }
            Directory.CreateDirectory(dataDirectory);
            var made = Guid.NewGuid().ToString("N");
            File.WriteAllText(file, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DeviceId] ATENCION: could not keep a device id in {dataDirectory}: {e.Message}");
            return Hash("kora-device:" + Environment.MachineName + Environment.UserName);
        }
    }

    private static string Hash(string s) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s)))[..32].ToLowerInvariant();
}
