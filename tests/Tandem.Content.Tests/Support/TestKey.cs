using Vessmar.Content;

namespace Tandem.Content.Tests.Support;

/// <summary>The password and salt every test encrypts under; never the shipped ones.</summary>
internal static class TestKey
{
    public const string Password = "test-password-0123456!";
    public static readonly byte[] Salt = [0x01, 0x23, 0x45, 0x67, 0x89, 0xAB, 0xCD, 0xEF];

    public static void Configure() => GlobalKey.Configure(Password, Salt);
}
