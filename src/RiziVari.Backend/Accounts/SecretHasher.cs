using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace RiziVari.Backend.Accounts;

/// <summary>
/// Salted PBKDF2-SHA-256 for low-entropy secrets (passwords) and player secrets; the stored form keeps its
/// own iteration count so the setting can change without breaking existing accounts.
/// </summary>
internal sealed class SecretHasher(int iterations)
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private static readonly byte[] DummySalt = RandomNumberGenerator.GetBytes(SaltBytes);

    public int Iterations { get; } = iterations > 0 ? iterations : throw new ArgumentOutOfRangeException(nameof(iterations));

    public byte[] Hash(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        var stored = new byte[4 + SaltBytes + HashBytes];
        BinaryPrimitives.WriteInt32LittleEndian(stored, Iterations);
        salt.CopyTo(stored, 4);
        hash.CopyTo(stored, 4 + SaltBytes);
        return stored;
    }

    public static bool Verify(string secret, byte[]? stored)
    {
        if (stored is null || stored.Length != 4 + SaltBytes + HashBytes) return false;
        var iterations = BinaryPrimitives.ReadInt32LittleEndian(stored);
        if (iterations <= 0) return false;
        var salt = stored.AsSpan(4, SaltBytes).ToArray();
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return CryptographicOperations.FixedTimeEquals(hash, stored.AsSpan(4 + SaltBytes));
    }

    /// <summary>Spends the same work as a real check, so an unknown account answers as slowly as a wrong secret.</summary>
    public void Burn(string secret) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), DummySalt, Iterations, HashAlgorithmName.SHA256, HashBytes);
}
