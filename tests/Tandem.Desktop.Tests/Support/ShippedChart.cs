using System.Text.Json;
using Tandem.Game.Common;
using Vessmar.Content;
using Vessmar.Data;

namespace Tandem.Desktop.Tests.Support;

/// <summary>The charts the game plays for its shipped songs, read from the shipped resources.</summary>
public static class ShippedChart
{
    /// <summary>Chart time and side of every note of a shipped song, as the play session sees them.</summary>
    /// <param name="record">the record's name in "SongInstances", e.g. "1.Opening_Song"</param>
    public static IReadOnlyList<(float Time, Polarity Side)> Notes(string record)
    {
        var resources = Path.Combine(RepoPaths.Root, "src", "Tandem.Game", "resources");
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(resources, "settings.json")));
        GlobalKey.Configure(
            settings.RootElement.GetProperty("contentPassword").GetString()!,
            settings.RootElement.GetProperty("contentSalt").GetString()!);

        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(resources, "SongInstances", record + ".json")));
        var notesPath = Path.Combine(resources, json.RootElement.GetProperty("notes").GetString()!);

        var result = new List<(float, Polarity)>();
        NoteGeneration.LoadFileContent(File.ReadAllBytes(notesPath), Difficulty.Easy,
            notes => result.AddRange(notes.Select(n => (n.timeAppear, n.nodeID % 2 == 1 ? Polarity.Negative : Polarity.Positive))),
            error => throw new InvalidDataException(error));
        return result;
    }
}
