namespace Vessmar.Content;

/// <summary>
/// Holds the content password and salt that note files are encrypted under. They are settings of
/// a build, configured once at start-up; every note file the build reads depends on them.
/// </summary>
public static class GlobalKey
{
    private const int PasswordLength = 22;
    private const int SaltLength = 8;

    private static string? _password;

    /// <summary>True once <see cref="Configure(string, ReadOnlySpan{byte})"/> has run.</summary>
    public static bool IsConfigured => _password is not null;

    /// <summary>Sets the content password (22 printable ASCII characters) and the 8-byte salt.</summary>
    public static void Configure(string password, ReadOnlySpan<byte> salt)
    {
        ArgumentNullException.ThrowIfNull(password);
        if (password.Length != PasswordLength || !password.All(c => c is >= ' ' and <= '~'))
        {
            throw new ArgumentException($"The content password must be {PasswordLength} printable ASCII characters.", nameof(password));
        }

        if (salt.Length != SaltLength)
        {
            throw new ArgumentException($"The content salt must be {SaltLength} bytes.", nameof(salt));
        }

        CryptoHelper.Salt = salt.ToArray();
        _password = password;
        CryptoHelper.ForgetContentKey();
    }

    /// <summary>Sets the content password and the salt given as 16 hex digits.</summary>
    public static void Configure(string password, string saltHex) => Configure(password, ParseSalt(saltHex));

    /// <summary>Reads a salt written as 16 hex digits.</summary>
    public static byte[] ParseSalt(string saltHex)
    {
        ArgumentNullException.ThrowIfNull(saltHex);
        if (saltHex.Length != SaltLength * 2 || !saltHex.All(char.IsAsciiHexDigit))
        {
            throw new FormatException($"The content salt must be {SaltLength * 2} hex digits.");
        }

        return Convert.FromHexString(saltHex);
    }

    /// <summary>The content password.</summary>
    /// <exception cref="InvalidOperationException">No password has been configured.</exception>
    public static string GetMidiKey() =>
        _password ?? throw new InvalidOperationException("The content password has not been configured.");
}
