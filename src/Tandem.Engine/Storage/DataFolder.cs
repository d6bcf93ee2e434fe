namespace Tandem.Engine.Storage;

/// <summary>
/// The persistent data folder: <c>TANDEM_DATA_DIR</c> when set, else the per-user data directory
/// (XDG on Linux) plus "Tandem". Created on first use. When it cannot be created or written (a file in its
/// place, no rights, a read-only disk) the game still runs: <see cref="IsUsable"/> is false,
/// <see cref="Problem"/> says why, and <see cref="Path"/> is a stand-in folder for this run only, removed at
/// the end, so downloads still work while nothing is kept.
/// </summary>
public sealed class DataFolder
{
    /// <summary>What the player is told when the folder cannot be used.</summary>
    public static readonly Hosting.Notice UnusableNotice =
        new("Your data folder cannot be used", "Nothing will be kept after you quit");

    /// <summary>Uses <paramref name="path"/>, or the default location when null.</summary>
    public DataFolder(string? path = null)
    {
        var wanted = path ?? DefaultPath();
        Path = wanted;
        try
        {
            Directory.CreateDirectory(wanted);
            // Writing is the only sure test of the rights, the disk and the mount.
            using (new FileStream(Combine(".write-check-" + Guid.NewGuid().ToString("N")), FileMode.CreateNew,
                       FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"The data folder {wanted} cannot be used ({e.Message}); the game runs with defaults and keeps nothing";
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tandem-session-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }
    }

    /// <summary>The folder (the stand-in when the wanted one cannot be used).</summary>
    public string Path { get; }

    /// <summary>False when the folder could not be used and nothing is kept across launches.</summary>
    public bool IsUsable => Problem is null;

    /// <summary>Why the folder cannot be used (for the log), or null.</summary>
    public string? Problem { get; }

    /// <summary>A file inside the folder.</summary>
    public string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>Removes the stand-in folder of a run whose folder could not be used.</summary>
    public void RemoveStandIn()
    {
        if (IsUsable)
        {
            return;
        }
        try
        {
            Directory.Delete(Path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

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
