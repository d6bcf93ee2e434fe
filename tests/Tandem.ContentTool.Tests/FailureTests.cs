/*
 * Runs the tool on damaged files, wrong command lines and help requests, and pins the exit code
 * and the stream that carries the message: 1 for a failed operation, 2 for wrong usage, 0 for
 * help. The constructor prepares the damaged files that the theory rows name. Rows are written
 * with "|" between arguments, and Args splits them and turns file names into paths.
 */
using Vessmar.Content;

namespace Tandem.ContentTool.Tests;

public sealed class FailureTests : IDisposable
{
    private readonly ToolHarness _tool = new();

    public FailureTests()
    {
        _tool.Write("song.mid", Fixture.Midi);
        _tool.Write("empty.bin", CryptoHelper.EnCryptContentFile([]));
        // A whole MIDI header that announces one track, with no track behind it: decryption
        // succeeds and parsing fails.
        _tool.Write("broken.bin", CryptoHelper.EnCryptContentFile([0x4D, 0x54, 0x68, 0x64, 0, 0, 0, 6, 0, 1, 0, 1, 0, 0x60]));
        // 17 bytes are not a whole number of 16-byte AES blocks, so decryption itself must fail.
        _tool.Write("short.bin", new byte[17]);
        var damaged = CryptoHelper.EnCryptContentFile(Fixture.Midi);
        // Changing one encrypted byte scrambles its whole block, here the last one, which holds
        // the padding.
        damaged[^1] ^= 0x55;
        _tool.Write("damaged.bin", damaged);
    }

    [Theory]
    [InlineData("notes|empty.bin", "MIDI file is empty")]
    [InlineData("notes|broken.bin", "Midi Failed to Load! (InvalidDataException: Invalid track!)")]
    [InlineData("inspect|broken.bin", "Midi Failed to Load! (InvalidDataException: Invalid track!)")]
    [InlineData("notes|short.bin", "Decryption failed:")]
    [InlineData("decrypt|damaged.bin|out.mid", "Decryption failed:")]
    [InlineData("inspect|missing.bin", "File not found:")]
    [InlineData("encrypt|missing.mid|out.bin", "File not found:")]
    public void Failures_are_one_line_on_the_error_output_and_exit_1(string args, string message)
    {
        var (exit, output, error) = _tool.Run(Args(args));

        Assert.Equal(1, exit);
        Assert.Equal("", output);
        // Exactly one line, so a stack trace would fail the test.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(message, line);
        Assert.False(File.Exists(_tool.PathOf("out.mid")) || File.Exists(_tool.PathOf("out.bin")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("notes")]
    [InlineData("notes|song.mid|--difficulty|Hard")]
    [InlineData("notes|song.mid|-d|5")]
    [InlineData("encrypt|song.mid")]
    [InlineData("transmogrify|song.mid")]
    [InlineData("inspect|song.mid|--verbose")]
    public void Usage_errors_exit_2(string args)
    {
        var (exit, output, error) = _tool.Run(Args(args));

        Assert.Equal(2, exit);
        Assert.Equal("", output);
        Assert.Contains("--help", error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("encrypt|--help")]
    [InlineData("decrypt|--help")]
    [InlineData("inspect|--help")]
    [InlineData("notes|--help")]
    public void Every_command_has_help(string args)
    {
        var (exit, output, _) = _tool.Run(Args(args));

        Assert.Equal(0, exit);
        Assert.Contains("Usage:", output);
    }

    /// <summary>
    /// An argument with a dot that does not start with a dash is taken as a file name, whether or
    /// not the file exists: "notes|song.mid|-d|5" becomes notes, the full path of song.mid, -d and
    /// 5.
    /// </summary>
    private string[] Args(string args) =>
        args.Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a.Contains('.') && !a.StartsWith('-') ? _tool.PathOf(a) : a)
            .ToArray();

    public void Dispose() => _tool.Dispose();
}
