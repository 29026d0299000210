/*
 * Derives password hashes with a fresh random salt and checks a password by repeating the
 * derivation; salt and iteration count must be kept beside the hash.
 */
using System.Security.Cryptography;
using System.Text;

namespace DisasterDash.Cloud.Identity;

/// <summary>Salted PBKDF2-SHA256 password hashes, compared in constant time.</summary>
public static class PasswordHash
{
    private const int SaltBytes = 16;
    /// <summary>
    /// Changing this length makes stored hashes fail to match, since FixedTimeEquals returns false
    /// for arrays of different lengths.
    /// </summary>
    private const int HashBytes = 32;

    public static (byte[] Salt, byte[] Hash) Create(string password, int iterations)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(password, salt, iterations));
    }

    public static bool Matches(string password, byte[] salt, byte[] hash, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
