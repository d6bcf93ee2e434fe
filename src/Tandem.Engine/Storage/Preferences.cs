using System.Diagnostics;
using System.Text.Json;
using Tandem.Engine.Logging;

namespace Tandem.Engine.Storage;

/// <summary>
/// Integers and texts under string keys, kept in <c>prefs.json</c>. Several game processes may share the
/// file: every change is a read-modify-write under a lock file (<c>prefs.json.lock</c>) that re-reads the
/// file first, so no process loses another's update, and the file is replaced atomically (temporary file,
/// flush, rename), so a crash never leaves it half-written. <see cref="Update"/> makes any larger
/// read-modify-write (spend a life, record a best score) one such step. An unreadable file, or something
/// that is not a regular file in its place, is moved aside with a warning and defaults are used; when the
/// file cannot be written the values are kept in memory, with one warning.
/// </summary>
public sealed class Preferences
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    private readonly string? _path;
    private FileInfo? _stamp;
    private readonly Logger _log;
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();
    private int _updateDepth;
    private bool _dirty;
    private bool _memoryOnly;
    private (DateTime Written, long Length) _loaded;

    /// <summary>Loads <paramref name="path"/> when it exists; with no path the values live in memory only.</summary>
    public Preferences(string? path, Logger log)
    {
        _path = path;
        _log = log;
        _memoryOnly = path is null;
        Load();
    }

    /// <summary>False when nothing is written (no usable data folder, or the file could not be written).</summary>
    public bool IsPersistent => !_memoryOnly;

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>The text under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>Stores an integer and saves.</summary>
    public void SetInt(string key, int value) => Update(() =>
    {
        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    });

    /// <summary>Stores a text and saves.</summary>
    public void SetString(string key, string value) => Update(() =>
    {
        _ints.Remove(key);
        _strings[key] = value;
        _dirty = true;
    });

    /// <summary>Removes a key and saves.</summary>
    public void DeleteKey(string key) => Update(() => _dirty |= _ints.Remove(key) | _strings.Remove(key));

    /// <summary>
    /// Runs <paramref name="change"/> as one read-modify-write: under the lock file, after reading the file
    /// again (so the getters see what other processes wrote), saving once at the end if anything changed.
    /// Calls nest: an inner one joins the outer one.
    /// </summary>
    public void Update(Action change)
    {
        if (_updateDepth > 0)
        {
            change();
            return;
        }
        using var held = AcquireLock();
        _updateDepth++;
        try
        {
            Load();
            change();
            if (_dirty)
            {
                Save();
            }
        }
        finally
        {
            _updateDepth--;
        }
    }

    /// <summary>Reads the file again if another process has replaced it since it was last read.</summary>
    public void Refresh()
    {
        if (_memoryOnly || _updateDepth > 0)
        {
            return;
        }
        // one FileInfo, refreshed: the check runs every second and allocates nothing
        var info = _stamp ??= new FileInfo(_path!);
        info.Refresh();
        // still no file, as at the last read: nothing to read again
        if (info.Exists ? (info.LastWriteTimeUtc, info.Length) != _loaded : _loaded != default)
        {
            Load();
        }
    }

    /// <summary>The file's form: {"ints": {KEY: N, ...}, "strings": {KEY: "TEXT", ...}}, written without reflection.</summary>
    private void Write(Stream stream)
    {
        using var json = new Utf8JsonWriter(stream);
        json.WriteStartObject();
        json.WriteStartObject("ints");
        foreach (var (key, value) in _ints)
        {
            json.WriteNumber(key, value);
        }
        json.WriteEndObject();
        json.WriteStartObject("strings");
        foreach (var (key, value) in _strings)
        {
            json.WriteString(key, value);
        }
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>Writes the file now.</summary>
    public void Save()
    {
        _dirty = false;
        if (_memoryOnly)
        {
            return;
        }
        try
        {
            AtomicFile.Write(_path!, Write);
            Stamp();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _memoryOnly = true;
            _log.Warning($"Preferences cannot be saved ({e.Message}); changes are kept until the game quits");
        }
    }

    private void Load()
    {
        if (_memoryOnly)
        {
            return;
        }
        _ints.Clear();
        _strings.Clear();
        var path = _path!;
        _loaded = default;
        if (Directory.Exists(path))
        {
            MoveAside("is a folder");
            return;
        }
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return;
        }
        // Nothing valid is empty, and a pipe or a device in its place (which reads as empty) would block or
        // never end: only a regular file has a length.
        if (info.Length == 0)
        {
            MoveAside("is empty or not a regular file");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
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
            _loaded = (info.LastWriteTimeUtc, info.Length);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException
                                      or UnauthorizedAccessException)
        {
            _ints.Clear();
            _strings.Clear();
            MoveAside("was unreadable");
        }
    }

    private void MoveAside(string why)
    {
        var path = _path!;
        var aside = path + ".unreadable";
        try
        {
            if (File.Exists(aside))
            {
                File.Delete(aside);
            }
            else if (Directory.Exists(aside))
            {
                aside += "-" + Guid.NewGuid().ToString("N");
            }
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }
            _log.Warning($"Preferences file {why} and was moved to {Path.GetFileName(aside)}; defaults are used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _memoryOnly = true;
            _log.Warning($"Preferences file {why} and cannot be moved aside ({e.Message}); defaults are used and nothing is kept");
        }
    }

    private void Stamp()
    {
        var info = new FileInfo(_path!);
        _loaded = info.Exists ? (info.LastWriteTimeUtc, info.Length) : default;
    }

    // Held for one read-modify-write; another process waits for it. Without a lock (a read-only folder, a
    // holder that never lets go) the change still happens, unguarded, rather than not at all.
    private FileStream? AcquireLock()
    {
        if (_memoryOnly)
        {
            return null;
        }
        var lockPath = _path + ".lock";
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
            catch (IOException) when (clock.Elapsed < LockWait && !Directory.Exists(lockPath))
            {
#pragma warning disable RS0030 // another process holds the file for one read-modify-write, a few milliseconds
                Thread.Sleep(1);
#pragma warning restore RS0030
            }
            catch (IOException e)
            {
                _log.Warning($"The preferences lock could not be taken ({e.Message}); saving without it");
                return null;
            }
        }
    }
}
