using System.Diagnostics;

namespace Tandem.ContentTool.Authoring;

/// <summary>
/// Renders a MIDI file to MP3: fluidsynth plays it through a General MIDI sound font into a WAV file,
/// lame encodes that. Missing tools or sound fonts are reported by name, with the package that provides them.
/// </summary>
public sealed class AudioRenderer
{
    /// <summary>Where Debian's sound font packages put their General MIDI fonts.</summary>
    private static readonly string[] KnownSoundFonts =
    {
        "/usr/share/sounds/sf2/FluidR3_GM.sf2",
        "/usr/share/sounds/sf2/default-GM.sf2",
        "/usr/share/soundfonts/default.sf2",
    };

    /// <summary>
    /// Frames an MP3 decoder puts before the music: lame's encoder delay (576) plus the decoder's own (529).
    /// The rendering starts that much early and lame writes no info frame (which the game's decoder would
    /// play as another frame of silence), so the decoded audio lines up with the chart.
    /// </summary>
    public const int CoderDelayFrames = 1105;

    private readonly TextWriter _log;
    private readonly string _searchPath;

    /// <param name="log">Where progress lines go.</param>
    /// <param name="soundFont">The sound font; else TANDEM_SOUNDFONT, else the first Debian GM font found.</param>
    /// <param name="bitrate">MP3 bitrate in kbps.</param>
    /// <param name="searchPath">Folders to look for the tools in; the PATH by default.</param>
    public AudioRenderer(TextWriter log, string? soundFont = null, int bitrate = 96, string? searchPath = null)
    {
        _log = log;
        SoundFont = soundFont ?? Environment.GetEnvironmentVariable("TANDEM_SOUNDFONT");
        Bitrate = bitrate;
        _searchPath = searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
    }

    public string? SoundFont { get; }

    public int Bitrate { get; }

    /// <summary>What is missing for rendering, one line each; empty when everything is in place.</summary>
    public IReadOnlyList<string> FindMissing()
    {
        var missing = new List<string>();
        if (FindTool("fluidsynth") is null)
        {
            missing.Add("fluidsynth is not installed (Debian package: fluidsynth)");
        }

        if (FindTool("lame") is null)
        {
            missing.Add("lame is not installed (Debian package: lame)");
        }

        if (ResolveSoundFont() is null)
        {
            missing.Add(SoundFont is null
                ? "no General MIDI sound font found (Debian package: fluid-soundfont-gm), or name one with --soundfont"
                : $"sound font {SoundFont} does not exist");
        }

        return missing;
    }

    /// <summary>Renders and encodes; throws <see cref="InvalidOperationException"/> naming what is missing or what failed.</summary>
    public void Render(string midiPath, string mp3Path)
    {
        var missing = FindMissing();
        if (missing.Count > 0)
        {
            throw new InvalidOperationException("cannot render audio: " + string.Join("; ", missing));
        }

        var wav = Path.Combine(Path.GetTempPath(), $"tandem-render-{Guid.NewGuid():N}.wav");
        try
        {
            _log.WriteLine($"  synthesising {Path.GetFileName(midiPath)} with fluidsynth ...");
            // Rendered quietly for headroom; the finisher brings every song to the same loudness.
            Run(FindTool("fluidsynth")!, "-n", "-i", "-q", "-g", "0.35", "-r", "44100", "-O", "s16", "-F", wav, ResolveSoundFont()!, midiPath);
            WaveFinisher.Finish(wav, skipFrames: CoderDelayFrames);
            _log.WriteLine($"  encoding {Path.GetFileName(mp3Path)} with lame at {Bitrate} kbps ...");
            var directory = Path.GetDirectoryName(Path.GetFullPath(mp3Path));
            Directory.CreateDirectory(directory!);
            Run(FindTool("lame")!, "--quiet", "-t", "--resample", "44.1", "-b", Bitrate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-m", "j", wav, mp3Path);
        }
        finally
        {
            File.Delete(wav);
        }
    }

    private string? ResolveSoundFont()
    {
        if (SoundFont is not null)
        {
            return File.Exists(SoundFont) ? SoundFont : null;
        }

        return KnownSoundFonts.FirstOrDefault(File.Exists);
    }

    private string? FindTool(string name)
    {
        return _searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);
    }

    private static void Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {tool}");
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(tool)} failed ({process.ExitCode}): {errors.Result.Trim()}");
        }
    }
}
