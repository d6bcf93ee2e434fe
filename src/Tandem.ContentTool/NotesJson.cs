using System.Buffers;
using System.Text;
using System.Text.Json;
using Vessmar.Data;

namespace Tandem.ContentTool;

/// <summary>Generated notes as one JSON array of objects named after the note fields.</summary>
public static class NotesJson
{
    /// <summary>How much JSON is gathered before it goes to the writer.</summary>
    private const int Piece = 64 * 1024;

    /// <summary>
    /// Writes <paramref name="notes"/> to <paramref name="output"/> a piece at a time, so that the
    /// text of a large chart is never whole in memory; floats are written in their shortest form
    /// that reads back as the same float.
    /// </summary>
    public static void Write(TextWriter output, IReadOnlyList<NoteData> notes)
    {
        var buffer = new ArrayBufferWriter<byte>(2 * Piece);
        var text = Array.Empty<char>();
        using var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        void Pass()
        {
            json.Flush();
            var most = Encoding.UTF8.GetMaxCharCount(buffer.WrittenCount);
            if (text.Length < most)
            {
                text = new char[most];
            }

            output.Write(text, 0, Encoding.UTF8.GetChars(buffer.WrittenSpan, text));
            buffer.ResetWrittenCount();
        }

        json.WriteStartArray();
        foreach (var note in notes)
        {
            json.WriteStartObject();
            json.WriteNumber("timeAppear", note.timeAppear);
            json.WriteNumber("nodeID", note.nodeID);
            json.WriteNumber("duration", note.duration);
            json.WriteNumber("stringIndex", note.stringIndex);
            json.WriteNumber("noteOrder", note.noteOrder);
            json.WriteString("type", note.type.ToString());
            json.WriteBoolean("isSlash", note.isSlash);
            json.WriteBoolean("isShake", note.isShake);
            json.WriteEndObject();
            if (json.BytesPending >= Piece)
            {
                Pass();
            }
        }

        json.WriteEndArray();
        Pass();
    }
}
