using System.Globalization;
using Tandem.Game;
using Tandem.Game.Settings;

namespace Tandem.Desktop;

/// <summary>Reads the command line into <see cref="LaunchOptions"/>.</summary>
public static class LaunchOptionsParser
{
    /// <summary>The options and what they do, for --help and for mistakes.</summary>
    public const string Usage = """
        Usage: Tandem [options]
          --scene NAME          open this registered scene first
          --song KEY            the song to play
          --play KEY            start a song as if it was chosen from the song menu
          --difficulty NAME     SuperEasy, Easy, Normal, Advanced or SuperHard for --song, --scene or --play
          --autoplay            the game plays the chart by itself
          --headless            no window or sound; 60 simulated frames a second, as fast as possible
          --quit-after SECONDS  exit after this much engine time
          --screenshot FILE     write the last frame to a PNG file before quitting
          --touch               mouse presses act as touches
          --help                show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on a mistake returns null options and says why.
    /// <paramref name="help"/> is set when --help was given.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error, out bool help)
    {
        var options = new LaunchOptions();
        error = null;
        help = false;
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            string? Value()
            {
                if (inline is not null)
                {
                    return inline;
                }
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return args[++i];
                }
                return null;
            }
            switch (name)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--touch":
                    options = options with { Touch = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--scene" or "--song" or "--play" or "--screenshot" or "--quit-after" or "--difficulty":
                    var value = Value();
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = $"{name} needs a value";
                        return null;
                    }
                    if (!Apply(ref options, name, value, out error))
                    {
                        return null;
                    }
                    break;
                default:
                    error = $"Unknown option {args[i]}";
                    return null;
            }
        }
        return options;
    }

    private static bool Apply(ref LaunchOptions options, string name, string value, out string? error)
    {
        error = null;
        switch (name)
        {
            case "--scene":
                options = options with { Scene = value };
                return true;
            case "--song":
                options = options with { Song = value };
                return true;
            case "--play":
                options = options with { Play = value };
                return true;
            case "--screenshot":
                options = options with { Screenshot = value };
                return true;
            case "--difficulty":
                if (!DifficultyChoice.TryParse(value, out var difficulty))
                {
                    error = $"--difficulty needs one of SuperEasy, Easy, Normal, Advanced, SuperHard, not {value}";
                    return false;
                }
                options = options with { Difficulty = difficulty };
                return true;
            default:
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                    || !double.IsFinite(seconds) || seconds < 0)
                {
                    error = $"--quit-after needs a number of seconds, not {value}";
                    return false;
                }
                options = options with { QuitAfter = seconds };
                return true;
        }
    }

    private static (string Name, string? Inline) Split(string arg)
    {
        var eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }
}
