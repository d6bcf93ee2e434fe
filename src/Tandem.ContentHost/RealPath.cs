namespace Tandem.ContentHost;

/// <summary>
/// Resolves a path the way the operating system will when the file is opened: every symbolic
/// link (or junction) along it, not only the last one, is followed.
/// </summary>
internal static class RealPath
{
    // The kernel gives up on link chains at about this depth too.
    private const int MaxLinks = 40;

    /// <summary>
    /// The fully resolved path, or null when the links loop or nest too deep. When the path lies in
    /// <paramref name="resolvedFolder"/>, a folder already fully resolved, only the part below it is walked.
    /// </summary>
    public static string? Resolve(string path, string? resolvedFolder = null)
    {
        var full = Path.GetFullPath(path);
        var current = resolvedFolder is not null && IsInside(full, resolvedFolder) ? resolvedFolder : Path.GetPathRoot(full)!;
        var pending = new Stack<string>(Split(full[current.Length..]).Reverse());
        var links = 0;
        while (pending.TryPop(out var part))
        {
            if (part == ".")
            {
                continue;
            }
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
            {
                return null;
            }
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }
            // The target's own parts are walked like the rest, so links inside it are followed too.
            foreach (var targetPart in Split(target).Reverse())
            {
                pending.Push(targetPart);
            }
        }
        return current;
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> or lies inside it.</summary>
    public static bool IsInside(string path, string folder)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        var prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, comparison) || string.Equals(path, folder, comparison);
    }

    private static string[] Split(string relative) =>
        relative.Split(
            [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar],
            StringSplitOptions.RemoveEmptyEntries);
}
