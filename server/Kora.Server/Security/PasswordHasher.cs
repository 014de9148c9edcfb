/*
 * Creates and checks self-describing password records. Hash draws a fresh salt and writes the
 * scheme, iteration count, salt and derived key into one string; Verify reads them back and
 * derives again with the same inputs. VerifyAgainstNothing runs the same check on a dummy record
 * made on first use.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kora.Server.Security;

/// <summary>Salted PBKDF2-SHA256 password hashes, stored as "pbkdf2-sha256$iterations$salt$hash".</summary>
public static class PasswordHasher
{
    public const int MinIterations = 100_000;
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Checked against when the e-mail is unknown, so both answers take the same time.
    private static readonly Lazy<string> DummyHash = new(() => Hash("kora-dummy-password", MinIterations));

    public static string Hash(string password, int iterations)
    {
        // Raises a lower request to the minimum: 5,000 becomes 100,000.
        iterations = Math.Max(iterations, MinIterations);
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(password, salt, iterations);
        // Neither Base64 nor the scheme name contains '$', so Verify can rely on exactly four
        // parts.
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme) return false;
        // The count comes from the record, so existing hashes still verify after MinIterations
        // changes. NumberStyles.None refuses signs and spaces.
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1) return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException) { return false; }
        var actual = Derive(password, salt, iterations);
        // Compares without stopping at the first differing byte, so timing does not show how much
        // matched; unequal lengths give false.
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>Spends the time of one verification without any account to check against.</summary>
    public static void VerifyAgainstNothing(string password) => Verify(password, DummyHash.Value);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
