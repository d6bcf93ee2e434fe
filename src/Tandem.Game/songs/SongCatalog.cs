using System.Text.Json;
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;
using Tandem.Game.Common;

namespace Tandem.Game.Songs;

/// <summary>
/// Reads the shipped song records: JSON files under "SongInstances" in the resources, named
/// by their resource path without the ".json" extension (e.g. "SongInstances/1.Opening_Song").
/// </summary>
public static class SongCatalog
{
    public const string Folder = "SongInstances";
    public const string DefaultSongPath = "SongInstances/1.Opening_Song";

    private static readonly WorldSlot<Dictionary<string, Func<Song>>> _kinds = new(_ => new()
    {
        ["SongLocal"] = () => new SongLocal(),
    });

    /// <summary>Makes records whose "kind" is <paramref name="kind"/> with <paramref name="create"/>.</summary>
    public static void RegisterKind(string kind, Func<Song> create) => _kinds.Value[kind] = create;

    /// <summary>The record at a resource path, or null (with a log line) when it is missing or malformed.</summary>
    public static Song? Load(string resourcePath)
    {
        var resources = World.Current!.Resources;
        var file = resourcePath + ".json";
        if (!resources.Exists(file))
        {
            Log.Error("Song record " + resourcePath + " not found");
            return null;
        }

        try
        {
            using var json = JsonDocument.Parse(resources.ReadText(file) ?? "");
            return FromJson(json.RootElement, resourcePath);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error("Song record " + resourcePath + " is malformed: " + e.Message);
            return null;
        }
    }

    /// <summary>Every shipped record, in the order of their file names.</summary>
    public static List<Song> LoadAll()
    {
        var songs = new List<Song>();
        var files = World.Current!.Resources.List(Folder)
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (Load(Folder + "/" + name) is { } song)
            {
                songs.Add(song);
            }
        }

        return songs;
    }

    private static Song? FromJson(JsonElement root, string resourcePath)
    {
        var kind = Text(root, "kind") ?? "SongLocal";
        if (!_kinds.Value.TryGetValue(kind, out var create))
        {
            Log.Warning("Song record " + resourcePath + " has the unknown kind " + kind);
            return null;
        }

        var song = create();
        song.title = Text(root, "title") ?? "";
        song.artist = Text(root, "artist") ?? "";
        song.duration = Number(root, "duration");
        song.songKey = Text(root, "songKey") ?? "";
        song.difficulty = Number(root, "difficulty");
        if (Text(root, "scene") is { } scene)
        {
            if (Enum.TryParse<PlaySceneType>(scene, ignoreCase: false, out var type) && Enum.IsDefined(type))
            {
                song.scene = type;
            }
            else
            {
                Log.Warning("Song record " + resourcePath + " names the unknown figure " + scene);
            }
        }

        if (!Song.IsValidKey(song.songKey))
        {
            Log.Error("Song record " + resourcePath + " has a key that is not a plain file name");
            return null;
        }

        if (song is SongLocal local)
        {
            var resources = World.Current!.Resources;
            if (Text(root, "notes") is { } notes)
            {
                local.NotesAsset = resources.LoadTextAsset(notes);
            }

            if (Text(root, "audio") is { } audio)
            {
                local.Music = resources.LoadAudioClip(audio);
            }
        }

        return song;
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static int Number(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetInt32() : 0;
}
