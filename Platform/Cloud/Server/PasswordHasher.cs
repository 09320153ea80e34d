using System.Security.Cryptography;
using System.Text;

namespace Platform.Cloud.Server;

/// <summary>
/// Salted, deliberately slow password hashes (PBKDF2 with SHA-256). The iteration count is stored with each
/// hash so that it can be raised later without locking anyone out.
/// </summary>
internal static class PasswordHasher
{
    public const int Iterations = 600_000;
    const int SaltBytes = 16;
    const int HashBytes = 32;

    public static PasswordHash Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(Convert.ToBase64String(salt), Iterations, Convert.ToBase64String(Derive(password, salt, Iterations)));
    }

    public static bool Matches(string password, PasswordHash stored)
    {
        var expected = Convert.FromBase64String(stored.Hash);
        var actual = Derive(password, Convert.FromBase64String(stored.Salt), stored.Iterations);
        return CryptographicOperations.FixedTimeEquals(expected, actual);
    }

    /// <summary>Spends the time of one check, so that an unknown address answers as slowly as a wrong password.</summary>
    public static bool Waste(string password)
    {
        Derive(password, new byte[SaltBytes], Iterations);
        return false;
    }

    static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
