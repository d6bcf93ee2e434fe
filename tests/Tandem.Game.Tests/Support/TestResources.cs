using System.Text.Json;

namespace Tandem.Game.Tests.Support;

/// <summary>
/// A resource folder made in code: the game's settings, shipped song records and bundled host content,
/// so list order and downloads can be checked against known records.
/// </summary>
public sealed class TestResources
{
    public TestResources(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.Combine(path, "SongInstances"));
        Directory.CreateDirectory(System.IO.Path.Combine(path, "HostContent"));
        File.Copy(System.IO.Path.Combine(AppContext.BaseDirectory, "resources", "settings.json"),
            System.IO.Path.Combine(path, "settings.json"));
    }

    public string Path { get; }

    /// <summary>Writes SongInstances/{name}.json for a shipped record.</summary>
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
            // a shipped song carries its note file (the stand-in play scenes never read it)
            Directory.CreateDirectory(System.IO.Path.Combine(Path, "Notes"));
            File.WriteAllBytes(System.IO.Path.Combine(Path, "Notes", key + ".bytes"), [1, 2, 3]);
            record["notes"] = "Notes/" + key;
        }

        File.WriteAllText(System.IO.Path.Combine(Path, "SongInstances", name + ".json"), JsonSerializer.Serialize(record));
        return this;
    }

    /// <summary>Bundles a song's files in the folder the in-process host serves.</summary>
    public TestResources HostContent(string key, byte[] notes, byte[] audio)
    {
        File.WriteAllBytes(System.IO.Path.Combine(Path, "HostContent", key + ".bin"), notes);
        File.WriteAllBytes(System.IO.Path.Combine(Path, "HostContent", key + ".mp3"), audio);
        return this;
    }
}
