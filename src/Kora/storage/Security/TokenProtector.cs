using System.Security.Cryptography;
using System.Text;
using Kora.Engine.Platform;

namespace Kora_Storage
{
    /// <summary>
    /// Encrypts the parent's session token for the database with AES-GCM under a per-device key.
    /// The key is a random file in the user's configuration directory, readable only by the user, so a
    /// copied database file alone does not give the token away. The account id is bound as associated
    /// data: a token cannot be moved to another account's row.
    /// </summary>
    public sealed class TokenProtector
    {
        private const string kPrefix = "v1:";
        private const int kKeySize = 32;
        private const int kNonceSize = 12;
        private const int kTagSize = 16;
        public const string kKeyFileName = "token.key";

        /// <summary>Where tests put the key instead of the user's configuration directory.</summary>
        public static string? KeyDirectoryOverride { get; set; }

        public string KeyPath { get; }

        public TokenProtector(string keyDirectory) => KeyPath = Path.Combine(keyDirectory, kKeyFileName);

        public static TokenProtector ForCurrentUser() => new(KeyDirectoryOverride ?? DefaultKeyDirectory());

        /// <summary>$XDG_CONFIG_HOME/kora, else ~/.config/kora.</summary>
        public static string DefaultKeyDirectory()
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            return Path.Combine(root, "kora");
        }

        public string Protect(string token, string accountId)
        {
            var key = LoadOrCreateKey();
            var plain = Encoding.UTF8.GetBytes(token);
            var blob = new byte[kNonceSize + kTagSize + plain.Length];
            var nonce = blob.AsSpan(0, kNonceSize);
            RandomNumberGenerator.Fill(nonce);
            using (var aes = new AesGcm(key, kTagSize))
                aes.Encrypt(nonce, plain, blob.AsSpan(kNonceSize + kTagSize), blob.AsSpan(kNonceSize, kTagSize), Encoding.UTF8.GetBytes(accountId));
            CryptographicOperations.ZeroMemory(key);
            return kPrefix + Convert.ToBase64String(blob);
        }

        /// <summary>The token in clear, or the empty text when it cannot be recovered (other key, altered text).</summary>
        public string Unprotect(string stored, string accountId)
        {
            try
            {
                if (!stored.StartsWith(kPrefix, StringComparison.Ordinal)) throw new FormatException();
                var blob = Convert.FromBase64String(stored.Substring(kPrefix.Length));
                if (blob.Length < kNonceSize + kTagSize) throw new FormatException();
                var key = LoadKey();
                if (key == null) throw new CryptographicException();
                var plain = new byte[blob.Length - kNonceSize - kTagSize];
                using (var aes = new AesGcm(key, kTagSize))
                    aes.Decrypt(blob.AsSpan(0, kNonceSize), blob.AsSpan(kNonceSize + kTagSize), blob.AsSpan(kNonceSize, kTagSize), plain, Encoding.UTF8.GetBytes(accountId));
                CryptographicOperations.ZeroMemory(key);
                return Encoding.UTF8.GetString(plain);
            }
            catch (Exception e) when (e is FormatException or CryptographicException or IOException or UnauthorizedAccessException)
            {
                Log.Warning("[DatabaseManager] ATENCION: No se ha podido descifrar el token guardado de la cuenta; se trata como vacio.");
                return "";
            }
        }

        private byte[]? LoadKey()
        {
            if (!File.Exists(KeyPath)) return null;
            var key = File.ReadAllBytes(KeyPath);
            return key.Length == kKeySize ? key : null;
        }

        private byte[] LoadOrCreateKey()
        {
            var existing = LoadKey();
            if (existing != null)
            {
                RestrictToOwner(KeyPath);
                return existing;
            }
            var dir = Path.GetDirectoryName(KeyPath)!;
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            var key = RandomNumberGenerator.GetBytes(kKeySize);
            // Written to a private temporary file and moved into place, so the key is never readable by
            // others and a half-written key never replaces a good one.
            var temp = KeyPath + "." + Guid.NewGuid().ToString("N") + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options)) stream.Write(key);
            File.Move(temp, KeyPath, overwrite: true);
            return key;
        }

        private static void RestrictToOwner(string path)
        {
            if (OperatingSystem.IsWindows()) return;
            const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            if ((File.GetUnixFileMode(path) & ~ownerOnly) != 0) File.SetUnixFileMode(path, ownerOnly);
        }
    }
}
