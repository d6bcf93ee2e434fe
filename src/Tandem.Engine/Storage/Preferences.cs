using System.Text.Json;
using Tandem.Engine.Logging;

namespace Tandem.Engine.Storage;

/// <summary>
/// Integers and texts under string keys, kept in <c>prefs.json</c>. Every change is written atomically
/// (temporary file, flush, rename), so a crash never leaves a half-written file. An unreadable file is
/// moved aside with a warning and defaults are used.
/// </summary>
public sealed class Preferences
{
    private readonly string _path;
    private readonly Logger _log;
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();

    /// <summary>Loads <paramref name="path"/> when it exists.</summary>
    public Preferences(string path, Logger log)
    {
        _path = path;
        _log = log;
        Load();
    }

    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>The text under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Stores an integer and saves.</summary>
    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        Save();
    }

    /// <summary>Stores a text and saves.</summary>
    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
        Save();
    }

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>Removes a key and saves.</summary>
    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            Save();
        }
    }

    /// <summary>Writes the file now.</summary>
    public void Save()
    {
        var doc = new Dictionary<string, object> { ["ints"] = _ints, ["strings"] = _strings };
        var temp = _path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, doc);
            stream.Flush(true);
        }
        File.Move(temp, _path, true);
    }

    private void Load()
    {
        if (!File.Exists(_path))
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            var root = doc.RootElement;
            if (root.TryGetProperty("ints", out var ints))
            {
                foreach (var p in ints.EnumerateObject())
                {
                    _ints[p.Name] = p.Value.GetInt32();
                }
            }
            if (root.TryGetProperty("strings", out var strings))
            {
                foreach (var p in strings.EnumerateObject())
                {
                    _strings[p.Name] = p.Value.GetString() ?? string.Empty;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            _ints.Clear();
            _strings.Clear();
            var aside = _path + ".unreadable";
            File.Move(_path, aside, true);
            _log.Warning($"Preferences file was unreadable and was moved to {Path.GetFileName(aside)}; defaults are used");
        }
    }
}
