using System.Security.Cryptography;
using System.Text;

namespace Vessmar.Content;

/// <summary>
/// The note-file cipher: the password's SHA-256 hash is stretched with PBKDF2 (HMAC-SHA1, 1000
/// iterations, the content salt) into an AES-256 key and a CBC initialisation vector; the whole
/// file is one PKCS#7-padded CBC message.
/// </summary>
public static class CryptoHelper
{
    private const int Iterations = 1000;
    private const int KeyBytes = 32;
    private const int IvBytes = 16;

    private static byte[]? _salt;

    /// <summary>
    /// The content key and vector, derived once for the configured password and salt: the
    /// derivation costs more than decrypting a whole note file of the game.
    /// </summary>
    private static byte[]? _contentKey;

    internal static byte[] Salt
    {
        get => _salt ?? throw new InvalidOperationException("The content salt has not been configured.");
        set
        {
            _salt = value;
            ForgetContentKey();
        }
    }

    /// <summary>Drops the derived content key, for a new password or salt.</summary>
    internal static void ForgetContentKey() => Interlocked.Exchange(ref _contentKey, null);

    /// <summary>Decrypts a whole note file under the configured content password and salt.</summary>
    /// <exception cref="CryptographicException">The input is not a whole number of blocks or its padding is not valid.</exception>
    public static byte[] DeCryptContentFile(byte[] bytesToBeDecrypted)
    {
        ArgumentNullException.ThrowIfNull(bytesToBeDecrypted);
        using var aes = CreateContentCipher(out var iv);
        return aes.DecryptCbc(bytesToBeDecrypted, iv, PaddingMode.PKCS7);
    }

    /// <summary>
    /// True when <paramref name="bytesToBeDecrypted"/> is no longer than one block, or not a whole
    /// number of blocks: its plaintext may be empty, or it fails to decrypt.
    /// </summary>
    internal static bool DecryptsToAtMostOneBlock(byte[] bytesToBeDecrypted) =>
        bytesToBeDecrypted.Length <= IvBytes || bytesToBeDecrypted.Length % IvBytes != 0;

    /// <summary>
    /// The plaintext of a whole note file under the configured content key as a stream, decrypted
    /// as it is read. Reading it to its end checks the padding, with the same failure as
    /// <see cref="DeCryptContentFile"/>.
    /// </summary>
    public static Stream OpenContentStream(byte[] bytesToBeDecrypted)
    {
        var aes = CreateContentCipher(out var iv);
        try
        {
            aes.IV = iv;
            return new CryptoStream(new MemoryStream(bytesToBeDecrypted, writable: false), aes.CreateDecryptor(), CryptoStreamMode.Read);
        }
        finally
        {
            aes.Dispose();
        }
    }

    /// <summary>
    /// The length of a note file's plaintext, from its last block alone (CBC decrypts a block with
    /// the one before it as its vector), under the configured content key.
    /// </summary>
    /// <exception cref="CryptographicException">The input is not a whole number of blocks or its padding is not valid.</exception>
    public static int DecryptedLength(byte[] bytesToBeDecrypted)
    {
        ArgumentNullException.ThrowIfNull(bytesToBeDecrypted);
        using var aes = CreateContentCipher(out var iv);
        var length = bytesToBeDecrypted.Length;
        if (length < IvBytes || length % IvBytes != 0)
        {
            return aes.DecryptCbc(bytesToBeDecrypted, iv, PaddingMode.PKCS7).Length;
        }

        var vector = length > IvBytes ? bytesToBeDecrypted.AsSpan(length - 2 * IvBytes, IvBytes) : iv;
        return length - IvBytes + aes.DecryptCbc(bytesToBeDecrypted.AsSpan(length - IvBytes), vector, PaddingMode.PKCS7).Length;
    }

    /// <summary>Encrypts MIDI-format content into a note file; the exact inverse of <see cref="DeCryptContentFile"/>.</summary>
    public static byte[] EnCryptContentFile(byte[] bytesToBeEncrypted)
    {
        ArgumentNullException.ThrowIfNull(bytesToBeEncrypted);
        using var aes = CreateContentCipher(out var iv);
        return aes.EncryptCbc(bytesToBeEncrypted, iv, PaddingMode.PKCS7);
    }

    /// <summary>Decrypts <paramref name="bytesToBeDecrypted"/> under a key derived from <paramref name="passwordBytes"/>.</summary>
    public static byte[] AES_Decrypt(byte[] bytesToBeDecrypted, byte[] passwordBytes)
    {
        ArgumentNullException.ThrowIfNull(bytesToBeDecrypted);
        using var aes = CreateCipher(passwordBytes, out var iv);
        return aes.DecryptCbc(bytesToBeDecrypted, iv, PaddingMode.PKCS7);
    }

    /// <summary>Encrypts <paramref name="bytesToBeEncrypted"/> under a key derived from <paramref name="passwordBytes"/>.</summary>
    public static byte[] AES_Encrypt(byte[] bytesToBeEncrypted, byte[] passwordBytes)
    {
        ArgumentNullException.ThrowIfNull(bytesToBeEncrypted);
        using var aes = CreateCipher(passwordBytes, out var iv);
        return aes.EncryptCbc(bytesToBeEncrypted, iv, PaddingMode.PKCS7);
    }

    private static byte[] PasswordHash() => SHA256.HashData(Encoding.UTF8.GetBytes(GlobalKey.GetMidiKey()));

    private static Aes CreateCipher(byte[] passwordBytes, out byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(passwordBytes);
        var derived = Derive(passwordBytes);
        try
        {
            return CipherFrom(derived, out iv);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(derived);
        }
    }

    private static Aes CreateContentCipher(out byte[] iv)
    {
        var derived = _contentKey;
        if (derived is null)
        {
            derived = Derive(PasswordHash());
            Interlocked.CompareExchange(ref _contentKey, derived, null);
        }

        return CipherFrom(derived, out iv);
    }

    /// <summary>One running derivation: the key is its first 32 bytes, the vector the next 16.</summary>
    private static byte[] Derive(byte[] passwordBytes) =>
        Rfc2898DeriveBytes.Pbkdf2(passwordBytes, Salt, Iterations, HashAlgorithmName.SHA1, KeyBytes + IvBytes);

    private static Aes CipherFrom(byte[] derived, out byte[] iv)
    {
        var aes = Aes.Create();
        aes.KeySize = 256;
        aes.BlockSize = 128;
        aes.Key = derived[..KeyBytes];
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        iv = derived[KeyBytes..];
        return aes;
    }
}
