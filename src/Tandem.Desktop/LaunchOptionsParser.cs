/*
 * Turns the command line into a LaunchOptions value without acting on it. Parse walks the
 * arguments from left to right: Split cuts an inline value off the name, the local function Value
 * fetches a value for options that take one, and Apply converts and stores it. Settings are
 * gathered by replacing the whole options value, so when an option such as --song is repeated the
 * last value stands. The first mistake ends the walk with null options and a message for the
 * caller to show.
 */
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
          --autoplay [heard]    the game plays the chart by itself: on each note's arrival, or
                                (heard) on the beat heard, as a player with perfect rhythm would
          --headless            no window or sound; the window's 1000 updates a second, as fast as possible
          --quit-after SECONDS  exit after this much engine time
          --frame-step SECONDS  every frame advances engine time by exactly this much, and the song
                                with it, without sound (repeatable runs)
          --screenshot FILE     write the last frame to a PNG file before quitting
          --touch               mouse presses act as touches
          --window WIDTHxHEIGHT size of the window when it opens, in pixels (default 1280x720)
          --latency MS          headless: output latency the device adds and does not report
          --stall-at SECONDS    one frame stalls this far into the run (the device plays on)
          --stall-ms MS         how long that frame stalls (default 300)
          --version             print the game's version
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
            // Text after = wins, even when it is empty. Otherwise the next argument is taken
            // unless it starts with two dashes, and i moves past it so that the loop does not read
            // it as an option. Because of that step, call this at most once per option. A single
            // dash is let through: --latency -5 hands over -5, which Apply refuses as negative.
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
                    // The walk goes on after --help, so a later mistake still returns null options
                    // while help stays true.
                    help = true;
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--version":
                    options = options with { Version = true };
                    break;
                case "--touch":
                    options = options with { Touch = true };
                    break;
                case "--autoplay":
                    // The value is optional, so the next argument is looked at before it is taken:
                    // in --autoplay --touch the second word is left for the loop's next turn. An
                    // inline value must be heard, so --autoplay=full is a mistake.
                    if (inline is not null || (i + 1 < args.Count && args[i + 1] == "heard"))
                    {
                        if (Value() != "heard")
                        {
                            error = "--autoplay takes no value, or heard";
                            return null;
                        }
                        options = options with { HeardAutoplay = true };
                    }
                    options = options with { Autoplay = true };
                    break;
                case "--scene" or "--song" or "--play" or "--screenshot" or "--quit-after" or "--frame-step"
                    or "--latency" or "--stall-at" or "--stall-ms" or "--difficulty" or "--window":
                    var value = Value();
                    // A final --song gives null and --song= gives an empty string; both stop here,
                    // so Apply receives text that is more than white space.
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
                    // Value has not run on this path, so args[i] is still the argument as typed,
                    // including any = part. A stray word that no option took ends up here too.
                    error = $"Unknown option {args[i]}";
                    return null;
            }
        }
        return options;
    }

    /// <summary>
    /// Stores one value in options and returns true, or sets error, leaves options unchanged and
    /// returns false. Text options return from the first switch; a name that gets past it has its
    /// value read as a number. An option added to Parse's list therefore needs a case here as well.
    /// </summary>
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
            case "--window":
                var parts = value.Split('x');
                // The count is checked first because parts[1] exists only after a split.
                // NumberStyles.None accepts digits alone, so signs and spaces are refused:
                // 1280x720 passes, while 1280X720 stays in one part and fails.
                if (parts.Length != 2
                    || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
                    || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
                    || width < 320 || height < 180)
                {
                    error = $"--window needs a size such as 1280x720, at least 320x180, not {value}";
                    return false;
                }
                options = options with { WindowWidth = width, WindowHeight = height };
                return true;
            case "--difficulty":
                if (!DifficultyChoice.TryParse(value, out var difficulty))
                {
                    error = $"--difficulty needs one of SuperEasy, Easy, Normal, Advanced, SuperHard, not {value}";
                    return false;
                }
                options = options with { Difficulty = difficulty };
                return true;
        }
        // a frame of no length would never end a run
        var positive = name == "--frame-step";
        // The invariant culture makes 0.5 read the same under any system locale. NaN and infinity
        // can parse as doubles, so IsFinite turns them away. Zero is accepted except for
        // --frame-step.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            || !double.IsFinite(number) || number < 0 || (positive && number == 0))
        {
            var unit = name is "--latency" or "--stall-ms" ? "milliseconds" : "seconds";
            error = positive ? $"{name} needs a positive number of seconds, not {value}" : $"{name} needs a number of {unit}, not {value}";
            return false;
        }
        switch (name)
        {
            case "--latency":
                options = options with { LatencyMs = number };
                return true;
            case "--stall-at":
                options = options with { StallAt = number };
                return true;
            case "--stall-ms":
                options = options with { StallMs = number };
                return true;
            case "--frame-step":
                options = options with { FrameStep = number };
                return true;
            default:
                // Only --quit-after is left by now; any other name that reached this switch
                // without a case would overwrite QuitAfter.
                options = options with { QuitAfter = number };
                return true;
        }
    }

    private static (string Name, string? Inline) Split(string arg)
    {
        // Cuts at the first = only, so --scene=a=b gives the name --scene and the value a=b. An
        // argument without the two dashes stays whole, which keeps an = inside a stray word in the
        // error message.
        var eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }
}
