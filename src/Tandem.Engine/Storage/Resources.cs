using Tandem.Engine.Audio;
using Tandem.Engine.Logging;

namespace Tandem.Engine.Storage;

/// <summary>
/// The game's resource folder. Paths are relative with '/' separators; a missing resource gives null and
/// a log line naming it.
/// </summary>
public sealed class Resources
{
    private readonly Logger _log;
    private readonly IAudioDevice _audio;

    /// <summary>Resources under <paramref name="root"/>.</summary>
    public Resources(string root, Logger log, IAudioDevice audio)
    {
        Root = root;
        _log = log;
        _audio = audio;
    }

    /// <summary>The folder.</summary>
    public string Root { get; }

    /// <summary>Full path of a resource.</summary>
    public string FullPath(string path) => Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Whether the file exists.</summary>
    public bool Exists(string path) => File.Exists(FullPath(path));

    /// <summary>The file's text, or null.</summary>
    public string? ReadText(string path) => ReadBytes(path) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;

    /// <summary>The file's bytes, or null.</summary>
    public byte[]? ReadBytes(string path)
    {
        var full = FullPath(path);
        if (!File.Exists(full))
        {
            _log.Warning($"Resource not found: {path}");
            return null;
        }
        return File.ReadAllBytes(full);
    }

    /// <summary>
    /// A text asset: <paramref name="path"/> as given, or with any extension when given without one.
    /// </summary>
    public TextAsset? LoadTextAsset(string path)
    {
        var full = Resolve(path);
        if (full is null)
        {
            _log.Warning($"Resource not found: {path}");
            return null;
        }
        return new TextAsset(Path.GetFileNameWithoutExtension(full), File.ReadAllBytes(full));
    }

    /// <summary>Relative paths of the files in a folder (sorted), or empty.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var full = FullPath(folder);
        if (!Directory.Exists(full))
        {
            return Array.Empty<string>();
        }
        var files = Directory.GetFiles(full);
        Array.Sort(files, StringComparer.Ordinal);
        var result = new string[files.Length];
        for (var i = 0; i < files.Length; i++)
        {
            result[i] = Path.GetRelativePath(Root, files[i]).Replace(Path.DirectorySeparatorChar, '/');
        }
        return result;
    }

    /// <summary>An MP3 resource as a clip, or null (with one warning naming it).</summary>
    public AudioClip? LoadAudioClip(string path)
    {
        var full = Resolve(path);
        if (full is null)
        {
            _log.Warning($"Resource not found: {path}");
            return null;
        }
        var clip = _audio.LoadMp3(full);
        if (clip is null)
        {
            _log.Warning($"Audio resource could not be decoded as MP3: {path}");
        }
        return clip;
    }

    private string? Resolve(string path)
    {
        var full = FullPath(path);
        if (File.Exists(full))
        {
            return full;
        }
        var dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir))
        {
            return null;
        }
        var stem = Path.GetFileName(full);
        foreach (var candidate in Directory.GetFiles(dir, stem + ".*"))
        {
            return candidate;
        }
        return null;
    }
}
