using System.Text.Json;
using Vessmar.Data;

namespace Tandem.ContentTool;

/// <summary>Generated notes as one JSON array of objects named after the note fields.</summary>
public static class NotesJson
{
    /// <summary>Writes <paramref name="notes"/>; floats are written in their shortest form that reads back as the same float.</summary>
    public static void Write(Stream output, IReadOnlyList<NoteData> notes)
    {
        using var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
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
        }

        json.WriteEndArray();
    }

    /// <summary>The JSON text of <paramref name="notes"/>.</summary>
    public static string ToText(IReadOnlyList<NoteData> notes)
    {
        using var buffer = new MemoryStream();
        Write(buffer, notes);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
