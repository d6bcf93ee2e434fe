using System.Diagnostics;
using System.Globalization;

namespace Tandem.Desktop.Rendering;

/// <summary>Finds font files: the one a published build carries, and others through fontconfig (<c>fc-match</c>).</summary>
internal static class FontLocator
{
    /// <summary>The first TrueType file in the <c>fonts</c> folder beside the executable, where a
    /// published build keeps its own (systems without fontconfig, such as Windows, rely on it).</summary>
    public static string? Shipped()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "fonts");
        return Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder).Where(IsLoadable).Order(StringComparer.Ordinal).FirstOrDefault()
            : null;
    }

    /// <summary>The file fontconfig picks for <paramref name="family"/>, or null when fontconfig is
    /// missing or answers with something that is not a TrueType / OpenType file on disk.</summary>
    public static string? Find(string family)
    {
        var path = Run("-f", "%{file}", family)?.Trim();
        return path is not null && IsLoadable(path) ? path : null;
    }

    /// <summary>Every installed face fontconfig would fall back on from a sans-serif family, best first, as
    /// file and face index: the candidates for characters the main font lacks.</summary>
    public static IReadOnlyList<(string Path, int Index)> Fallbacks()
    {
        var faces = new List<(string, int)>();
        var text = Run("-s", "-f", "%{file}\\t%{index}\\n", "sans-serif");
        foreach (var line in (text ?? string.Empty).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length == 2 && IsLoadable(parts[0])
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                faces.Add((parts[0], index));
            }
        }
        return faces;
    }

    private static string? Run(params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", args)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this machine
        }
    }

    // raylib reads TrueType and CFF outlines; fontconfig may also hand back bitmap or Type 1 fonts
    private static bool IsLoadable(string path) =>
        File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
            || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
            || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));
}
