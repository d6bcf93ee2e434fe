using System.Text.Json;

namespace Tandem.Game.Tests.Support;

/// <summary>
/// A resource folder made in code: the game's settings and shipped song records,
/// so list order and downloads can be checked against known records.
/// </summary>
public sealed class TestResources
{
    public TestResources(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.Combine(path, "SongInstances"));
        File.Copy(System.IO.Path.Combine(AppContext.BaseDirectory, "resources", "settings.json"),
            System.IO.Path.Combine(path, "settings.json"));
    }

    public string Path { get; }

    /// <summary>A playable note file: the opening song's, encrypted under the game's settings.</summary>
    public static byte[] PlayableNotes() =>
        File.ReadAllBytes(System.IO.Path.Combine(AppContext.BaseDirectory, "resources", "SongInstances", "1.Opening_Song.bin"));

    /// <summary>A note file with three Easy notes and nothing at any other difficulty, encrypted under the game's
    /// settings (the key must be configured: a game has been built).</summary>
    public static byte[] EasyOnlyNotes()
    {
        // format 0, one track, 480 ticks a quarter note; pitch 72 (Easy) a quarter note apart
        byte[] track =
        [
            0x00, 0x90, 72, 100, 0x60, 0x80, 72, 0,
            0x83, 0x00, 0x90, 72, 100, 0x60, 0x80, 72, 0,
            0x83, 0x00, 0x90, 72, 100, 0x60, 0x80, 72, 0,
            0x00, 0xFF, 0x2F, 0x00,
        ];
        byte[] midi =
        [
            .."MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0x01, 0xE0,
            .."MTrk"u8, 0, 0, 0, (byte)track.Length, ..track,
        ];
        return Vessmar.Content.CryptoHelper.EnCryptContentFile(midi);
    }

    /// <summary>Writes SongInstances/{name}.json for a shipped record; a local one gets playable notes and audio.</summary>
    public TestResources Record(string name, string kind, string title, int difficulty, int duration, string key,
        string scene = "PlayCircle")
    {
        var record = new Dictionary<string, object>
        {
            ["kind"] = kind,
            ["title"] = title,
            ["artist"] = "Artist of " + title,
            ["duration"] = duration,
            ["scene"] = scene,
            ["songKey"] = key,
            ["difficulty"] = difficulty,
        };
        if (kind == "SongLocal")
        {
            File.WriteAllBytes(System.IO.Path.Combine(Path, "SongInstances", name + ".bin"), PlayableNotes());
            File.WriteAllBytes(System.IO.Path.Combine(Path, "SongInstances", name + ".mp3"), SilentMp3.Frames(4000));
            record["notes"] = "SongInstances/" + name + ".bin";
            record["audio"] = "SongInstances/" + name + ".mp3";
        }
        File.WriteAllText(System.IO.Path.Combine(Path, "SongInstances", name + ".json"), JsonSerializer.Serialize(record));
        return this;
    }
}
