namespace Tandem.Engine.Storage;

/// <summary>
/// The persistent data folder: <c>TANDEM_DATA_DIR</c> when set, else the per-user data directory
/// (XDG on Linux) plus "Tandem". Created on first use.
/// </summary>
public sealed class DataFolder
{
    /// <summary>Uses <paramref name="path"/>, or the default location when null.</summary>
    public DataFolder(string? path = null)
    {
        Path = path ?? DefaultPath();
        Directory.CreateDirectory(Path);
    }

    /// <summary>The folder.</summary>
    public string Path { get; }

    /// <summary>A file inside the folder.</summary>
    public string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>The default location for this user.</summary>
    public static string DefaultPath()
    {
        var overridden = Environment.GetEnvironmentVariable("TANDEM_DATA_DIR");
        if (!string.IsNullOrEmpty(overridden))
        {
            return overridden;
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root))
        {
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return System.IO.Path.Combine(root, "Tandem");
    }
}
