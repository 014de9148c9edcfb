using System.Security.Cryptography;

namespace Kora.Server.Data;

/// <summary>Student codes: random letters and digits without look-alikes (no I, L, O, 0, 1), upper case.</summary>
public static class StudentCodes
{
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    public const int SchoolCodeLength = 8;
    // Players of parent accounts never type their id, so it can be longer and harder to guess.
    public const int ParentPlayerCodeLength = 12;

    public static string New(int length)
    {
        var chars = new char[length];
        for (var i = 0; i < length; i++) chars[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(chars);
    }

    /// <summary>The stored form of a code as typed: codes are compared without regard to letter case.</summary>
    public static string Normalize(string typed) => typed.Trim().ToUpperInvariant();
}
