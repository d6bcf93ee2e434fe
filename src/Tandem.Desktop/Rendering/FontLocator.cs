using System.Diagnostics;

namespace Tandem.Desktop.Rendering;

/// <summary>Finds a TTF file for a family through fontconfig (<c>fc-match</c>).</summary>
internal static class FontLocator
{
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
