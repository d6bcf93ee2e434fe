/*
 * Pins down the encryption of content files: AES-256 in CBC mode with PKCS7 padding, its key and
 * IV derived from the password's SHA-256 hash and a salt. EncryptByHand restates the scheme with
 * the platform's own classes, and CryptoHelper must match it in both directions. The remaining
 * tests cover malformed input, repeatability, the plaintext length and the checks GlobalKey makes
 * on passwords and salts.
 */
using System.Security.Cryptography;
using System.Text;
using Tandem.Content.Tests.Support;
using Vessmar.Content;

namespace Tandem.Content.Tests;

public class CryptoHelperTests
{
    /// <summary>
    /// GlobalKey holds the password in static state, and xUnit builds a new instance for each test,
    /// so the key is set before each one runs.
    /// </summary>
    public CryptoHelperTests() => TestKey.Configure();

    /// <summary>The scheme written out step by step with the stream-based primitives.</summary>
    private static byte[] EncryptByHand(byte[] plain)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(TestKey.Password));
#pragma warning disable SYSLIB0060 // the two reads from one running derivation are the point here
        using var derive = new Rfc2898DeriveBytes(hash, TestKey.Salt, 1000, HashAlgorithmName.SHA1);
#pragma warning restore SYSLIB0060
        using var aes = Aes.Create();
        aes.KeySize = 256;
        aes.BlockSize = 128;
        // The order of these two reads is part of the scheme: the key takes bytes 0 to 31 of the
        // derivation and the IV bytes 32 to 47.
        aes.Key = derive.GetBytes(32);
        aes.IV = derive.GetBytes(16);
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        using var output = new MemoryStream();
        // Closing this stream writes the last, padded block, so the output is complete only after
        // the using block ends.
        using (var crypto = new CryptoStream(output, aes.CreateEncryptor(), CryptoStreamMode.Write))
        {
            crypto.Write(plain);
        }

        return output.ToArray();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(1000)]
    public void Files_encrypted_under_the_scheme_decrypt_byte_for_byte(int length)
    {
        var plain = Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 3)).ToArray();
        var encrypted = EncryptByHand(plain);

        // PKCS7 adds 1 to 16 bytes, even to whole blocks: 15 bytes give 16, but 16 give 32.
        Assert.Equal((length / 16 + 1) * 16, encrypted.Length);
        Assert.Equal(plain, CryptoHelper.DeCryptContentFile(encrypted));
        Assert.Equal(encrypted, CryptoHelper.EnCryptContentFile(plain));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(17)]
    public void Inputs_that_are_not_whole_blocks_fail(int length)
    {
        // Length 0 fails as well, since even an empty plaintext encrypts to one block of padding.
        Assert.ThrowsAny<CryptographicException>(() => CryptoHelper.DeCryptContentFile(new byte[length]));
    }

    [Fact]
    public void A_wrong_password_fails_or_yields_other_bytes()
    {
        var plain = "MThd and more bytes of content"u8.ToArray();
        var encrypted = CryptoHelper.EnCryptContentFile(plain);
        var otherHash = SHA256.HashData("another-password-12345"u8);

        // A wrong key can by chance leave valid padding, so both outcomes pass as long as the
        // plaintext does not come back.
        try
        {
            Assert.NotEqual(plain, CryptoHelper.AES_Decrypt(encrypted, otherHash));
        }
        catch (CryptographicException)
        {
            // Invalid padding: what a wrong key gives nearly always.
        }
    }

    [Fact]
    public void The_same_input_always_gives_the_same_output_and_is_left_unchanged()
    {
        var plain = "same"u8.ToArray();
        var first = CryptoHelper.EnCryptContentFile(plain);
        var copy = first.ToArray();

        // Key and IV both follow from the password and salt, with nothing random added, so equal
        // input gives equal output. The copy would reveal a decryption that wrote into its input.
        Assert.Equal(first, CryptoHelper.EnCryptContentFile(plain));
        Assert.Equal(CryptoHelper.DeCryptContentFile(first), CryptoHelper.DeCryptContentFile(first));
        Assert.Equal(copy, first);
    }

    [Fact]
    public void The_midi_key_is_the_configured_password()
    {
        Assert.Equal(TestKey.Password, GlobalKey.GetMidiKey());
        Assert.True(GlobalKey.IsConfigured);
    }

    /// <summary>
    /// The rows have a password that is too short, one with a non-ASCII letter, a salt of 15 digits
    /// and a salt with a letter that is not hex. A refused call must also leave the earlier
    /// password in force.
    /// </summary>
    [Theory]
    [InlineData("short", "0123456789ABCDEF")]
    [InlineData("test-password-0123456\u00e9", "0123456789ABCDEF")]
    [InlineData("test-password-0123456!", "0123456789ABCDE")]
    [InlineData("test-password-0123456!", "0123456789ABCDEG")]
    public void Malformed_passwords_and_salts_are_refused(string password, string salt)
    {
        Assert.ThrowsAny<Exception>(() => GlobalKey.Configure(password, salt));
        Assert.Equal(TestKey.Password, GlobalKey.GetMidiKey());
    }

    [Fact]
    public void Salt_reads_from_hex()
    {
        // Sixteen hex digits make eight bytes, and lower case is accepted.
        Assert.Equal(TestKey.Salt, GlobalKey.ParseSalt("0123456789abcdef"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(100)]
    public void The_plaintext_length_comes_from_the_last_block_alone(int length)
    {
        // The last plaintext byte is the padding count: 17 bytes encrypt to 32 with 15 of padding,
        // and 32 - 15 = 17.
        var noteFile = CryptoHelper.EnCryptContentFile(Enumerable.Range(0, length).Select(i => (byte)i).ToArray());

        Assert.Equal(length, CryptoHelper.DecryptedLength(noteFile));
    }
}
