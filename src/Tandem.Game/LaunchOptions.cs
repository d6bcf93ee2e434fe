namespace Tandem.Game;

/// <summary>
/// What the game was started with. The executable parses the command line into this record and hands it
/// to <see cref="GameSetup"/>; unset values are null or false.
/// </summary>
/// <param name="Scene">Registered scene to open first (<c>--scene</c>).</param>
/// <param name="Headless">No window or sound, fixed 60 frames a second of simulated time (<c>--headless</c>).</param>
/// <param name="QuitAfter">Engine seconds after which the program exits (<c>--quit-after</c>).</param>
/// <param name="Screenshot">PNG file written from the last frame before quitting (<c>--screenshot</c>).</param>
/// <param name="Touch">Mouse presses act as touches (<c>--touch</c>).</param>
/// <param name="Song">Key of the song to play (<c>--song</c>).</param>
/// <param name="Autoplay">The game plays the chart by itself (<c>--autoplay</c>).</param>
/// <param name="Play">Key of a song to start as if chosen from the menu (<c>--play</c>).</param>
/// <param name="HeardAutoplay">Autoplay presses when each note's chart time is heard (<c>--autoplay heard</c>).</param>
/// <param name="LatencyMs">Output latency the headless device adds and does not report (<c>--latency</c>).</param>
/// <param name="StallAt">Seconds into the run at which one frame stalls (<c>--stall-at</c>).</param>
/// <param name="StallMs">How long that frame stalls, in milliseconds (<c>--stall-ms</c>, default 300).</param>
/// <param name="FrameStep">In a window, every frame advances engine time by exactly this many seconds,
/// however long it took, the song plays silently in step with it, and background work finishes between
/// frames, so that a run is repeatable (<c>--frame-step</c>).</param>
/// <param name="Difficulty">The difficulty of that play or of the song to play (<c>--difficulty</c>); null: the
/// player's choice for the song in the menu, Easy for a scene opened directly.</param>
/// <param name="Version">Print the game's version and exit (<c>--version</c>).</param>
/// <param name="WindowWidth">Width of the window when it opens, in pixels (<c>--window</c>); null: 1280.</param>
/// <param name="WindowHeight">Height of the window when it opens, in pixels (<c>--window</c>); null: 720.</param>
public sealed record LaunchOptions(
    string? Scene = null,
    bool Headless = false,
    double? QuitAfter = null,
    string? Screenshot = null,
    bool Touch = false,
    string? Song = null,
    bool Autoplay = false,
    string? Play = null,
    bool HeardAutoplay = false,
    double LatencyMs = 0,
    double? StallAt = null,
    double StallMs = 300,
    double? FrameStep = null,
    Vessmar.Data.Difficulty? Difficulty = null,
    bool Version = false,
    int? WindowWidth = null,
    int? WindowHeight = null);
