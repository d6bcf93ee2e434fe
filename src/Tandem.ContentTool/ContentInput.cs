using Vessmar.Content;
using Vessmar.Synth.BinaryContent;

namespace Tandem.ContentTool;

/// <summary>A file given to a command: a note file (encrypted) or plain MIDI-format content.</summary>
public sealed class ContentInput
{
    private byte[]? _midi;

    private ContentInput(string path, byte[] bytes, bool encrypted)
    {
        Path = path;
        Bytes = bytes;
        Encrypted = encrypted;
    }

    /// <summary>The file's path as given.</summary>
    public string Path { get; }

    /// <summary>The file's bytes as stored.</summary>
    public byte[] Bytes { get; }

    /// <summary>True for a note file; false for a file that already starts with a MIDI header.</summary>
    public bool Encrypted { get; }

    /// <summary>The MIDI-format content: decrypted for a note file (on first use), else the bytes themselves.</summary>
    public byte[] Midi => _midi ??= Encrypted ? CryptoHelper.DeCryptContentFile(Bytes) : Bytes;

    /// <summary>Reads <paramref name="path"/>; a note file's key is configured for it.</summary>
    public static ContentInput Read(string path, ToolContext context)
    {
        var bytes = ReadBytes(path);
        if (IsPlainMidi(bytes))
        {
            return new ContentInput(path, bytes, encrypted: false);
        }

        context.ConfigureKey();
        return new ContentInput(path, bytes, encrypted: true);
    }

    /// <summary>
    /// Reads the content's header and tracks with its tempo and note events alone
    /// (<see cref="BinaryContentFile.ReadNotesAndTempos"/>). A note file is read as it is decrypted,
    /// so its plaintext is never whole in memory.
    /// </summary>
    public BinaryContentFile ReadNotesAndTempos() =>
        BinaryContentFile.ReadNotesAndTempos(
            Encrypted ? CryptoHelper.OpenContentStream(Bytes) : new MemoryStream(Bytes, writable: false), Bytes.Length);

    /// <summary>The bytes of <paramref name="path"/>; a missing file is reported by its name as given.</summary>
    public static byte[] ReadBytes(string path) =>
        File.Exists(path) ? File.ReadAllBytes(path) : throw new FileNotFoundException($"File not found: {path}", path);

    /// <summary>An encrypted file starts with these four bytes once in four billion; a MIDI file always does.</summary>
    public static bool IsPlainMidi(ReadOnlySpan<byte> bytes) => bytes.StartsWith("MThd"u8);

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> whole or not at all.</summary>
    public static void WriteWhole(string path, byte[] bytes)
    {
        var full = System.IO.Path.GetFullPath(path);
        var temporary = full + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, full, overwrite: true);
    }
}
