/*
 * Runs the encrypt and decrypt commands on files in a ToolHarness folder and compares the bytes
 * they write with the fixture and with CryptoHelper called directly.
 */
using Vessmar.Content;

namespace Tandem.ContentTool.Tests;

public sealed class EncryptDecryptTests : IDisposable
{
    private readonly ToolHarness _tool = new();

    [Fact]
    public void Encrypt_then_decrypt_gives_back_the_file()
    {
        var midi = _tool.Write("song.mid", Fixture.Midi);

        var encrypt = _tool.Run("encrypt", midi, _tool.PathOf("song.bin"));
        var decrypt = _tool.Run("decrypt", _tool.PathOf("song.bin"), _tool.PathOf("back.mid"));

        Assert.Equal((0, ""), (encrypt.Exit, encrypt.Error));
        Assert.Equal((0, ""), (decrypt.Exit, decrypt.Error));
        var encrypted = File.ReadAllBytes(_tool.PathOf("song.bin"));
        // Holds only while encryption is deterministic and the tool and this test use the same
        // content key.
        Assert.Equal(CryptoHelper.EnCryptContentFile(Fixture.Midi), encrypted);
        Assert.Equal(Fixture.Midi, File.ReadAllBytes(_tool.PathOf("back.mid")));
        Assert.Contains("2 tracks", encrypt.Output);
    }

    [Fact]
    public void Encrypt_refuses_content_that_does_not_read_unless_told_not_to_check()
    {
        var text = _tool.Write("notes.txt", "not midi"u8.ToArray());

        var refused = _tool.Run("encrypt", text, _tool.PathOf("a.bin"));
        // The same input passes once the check is off, so the refusal above came from reading the
        // content as MIDI.
        var forced = _tool.Run("encrypt", "--no-check", text, _tool.PathOf("b.bin"));

        Assert.Equal(1, refused.Exit);
        Assert.Equal("Midi Failed to Load! (InvalidDataException: Not a valid midi file!)", refused.Error.Trim());
        // A refused run must not leave an output file that could be taken for a good one.
        Assert.False(File.Exists(_tool.PathOf("a.bin")));
        Assert.Equal(0, forced.Exit);
        Assert.Equal("not midi"u8.ToArray(), CryptoHelper.DeCryptContentFile(File.ReadAllBytes(_tool.PathOf("b.bin"))));
    }

    public void Dispose() => _tool.Dispose();
}
