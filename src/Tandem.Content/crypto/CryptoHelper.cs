using System.Buffers;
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

    internal static byte[] Salt
    {
        get => _salt ?? throw new InvalidOperationException("The content salt has not been configured.");
        set => _salt = value;
    }

    /// <summary>Decrypts a whole note file under the configured content password and salt.</summary>
    /// <exception cref="CryptographicException">The input is not a whole number of blocks or its padding is not valid.</exception>
    public static byte[] DeCryptContentFile(byte[] bytesToBeDecrypted) =>
        AES_Decrypt(bytesToBeDecrypted, PasswordHash());

    /// <summary>
    /// Decrypts a whole note file as <see cref="DeCryptContentFile"/> does, into a buffer rented
    /// from the shared pool: the content is read once and dropped, so the file's size is not
    /// allocated again for each load. The caller hands the buffer back through <see cref="ReturnContent"/>.
    /// </summary>
    /// <exception cref="CryptographicException">The input is not a whole number of blocks or its padding is not valid.</exception>
    internal static byte[] DeCryptContentFileRented(byte[] bytesToBeDecrypted, out int length)
    {
        ArgumentNullException.ThrowIfNull(bytesToBeDecrypted);
        using var aes = CreateCipher(PasswordHash(), out var iv);
        // Room for the whole ciphertext lets the cipher write in place, padding block included.
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, bytesToBeDecrypted.Length));
        try
        {
            length = aes.DecryptCbc(bytesToBeDecrypted, iv, buffer, PaddingMode.PKCS7);
            return buffer;
        }
        catch
        {
            ReturnContent(buffer, bytesToBeDecrypted.Length);
            throw;
        }
    }

    /// <summary>Wipes the first <paramref name="written"/> bytes of a rented content buffer and returns it to the pool.</summary>
    internal static void ReturnContent(byte[] buffer, int written)
    {
        CryptographicOperations.ZeroMemory(buffer.AsSpan(0, Math.Min(written, buffer.Length)));
        ArrayPool<byte>.Shared.Return(buffer);
    }

    /// <summary>Encrypts MIDI-format content into a note file; the exact inverse of <see cref="DeCryptContentFile"/>.</summary>
    public static byte[] EnCryptContentFile(byte[] bytesToBeEncrypted) =>
        AES_Encrypt(bytesToBeEncrypted, PasswordHash());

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
        // One running derivation: the key is its first 32 bytes, the vector the next 16.
        var derived = Rfc2898DeriveBytes.Pbkdf2(passwordBytes, Salt, Iterations, HashAlgorithmName.SHA1, KeyBytes + IvBytes);
        try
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
        finally
        {
            CryptographicOperations.ZeroMemory(derived);
        }
    }
}
