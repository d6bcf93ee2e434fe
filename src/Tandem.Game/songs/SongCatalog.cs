using System.Text.Json;
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;
using Tandem.Game.Common;
using Vessmar.Data;

namespace Tandem.Game.Songs;

/// <summary>
/// Reads the shipped song records: JSON files under "SongInstances" in the resources, named
/// by their resource path without the ".json" extension (e.g. "SongInstances/1.Opening_Song").
/// </summary>
public static class SongCatalog
{
    public const string Folder = "SongInstances";
    public const string DefaultSongPath = "SongInstances/1.Opening_Song";

    // Every kind is known from the start, so a shipped record of any kind reads on a first launch too.
    private static readonly WorldSlot<Dictionary<string, Func<Song>>> _kinds = new(_ => new()
    {
        [nameof(SongLocal)] = () => new SongLocal(),
        [nameof(SongVessmar)] = () => new SongVessmar(),
    });

    // Shipped records are the same records for the whole launch: the list's entries, the default song to
    // play and --song all share one, so a clip loaded once stays loaded (and is opened once).
    private static readonly WorldSlot<Dictionary<string, Song>> _shipped = new(_ => new());

    /// <summary>Makes records whose "kind" is <paramref name="kind"/> with <paramref name="create"/>.</summary>
    public static void RegisterKind(string kind, Func<Song> create) => _kinds.Value[kind] = create;

    /// <summary>The launch's one record for a shipped resource path (read on first use), or null.</summary>
    public static Song? Shipped(string resourcePath)
    {
        var shipped = _shipped.Value;
        if (!shipped.TryGetValue(resourcePath, out var record))
        {
            record = Load(resourcePath);
            if (record is not null)
            {
                shipped[resourcePath] = record;
            }
        }

        return record;
    }

    /// <summary>A new record read from a resource path, or null (with a log line) when it is missing or malformed.</summary>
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

    /// <summary>Every shipped record (the launch's own, as <see cref="Shipped"/>), in the order of their file names.</summary>
    public static List<Song> LoadAll()
    {
        var songs = new List<Song>();
        var files = World.Current!.Resources.List(Folder)
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (Shipped(Folder + "/" + name) is { } song)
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

        if (!SongKey.IsValid(song.songKey))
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
