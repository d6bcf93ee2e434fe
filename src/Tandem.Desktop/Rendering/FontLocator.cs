using System.Diagnostics;

namespace Tandem.Desktop.Rendering;

/// <summary>Finds a TTF file: the one a published build carries, or one for a family through fontconfig (<c>fc-match</c>).</summary>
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
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", family])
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
            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            return process.ExitCode == 0 && IsLoadable(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this machine
        }
    }

    // raylib reads TrueType outlines only; fontconfig may hand back a bitmap or Type 1 font
    private static bool IsLoadable(string path) =>
        File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
            || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
