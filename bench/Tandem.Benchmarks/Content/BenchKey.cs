using Vessmar.Content;

namespace Tandem.Benchmarks.Content;

/// <summary>A key of the benchmarks' own; the cost of the cipher does not depend on its value.</summary>
internal static class BenchKey
{
    public const string Password = "bench-password-0123456";

    public static readonly byte[] Salt = [0x10, 0x32, 0x54, 0x76, 0x98, 0xBA, 0xDC, 0xFE];

    public static void Configure() => GlobalKey.Configure(Password, Salt);
}
