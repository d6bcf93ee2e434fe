using Tandem.Engine.Audio;
using Tandem.Engine.Drawing;
using Tandem.Engine.Input;
using Tandem.Engine.Timing;

namespace Tandem.Engine.Hosting;

/// <summary>What a world needs from the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>The audio device.</summary>
    IAudioDevice Audio { get; }

    /// <summary>The input source polled once per frame.</summary>
    IInputSource Input { get; }

    /// <summary>The renderer, or null when nothing is drawn.</summary>
    IRenderer? Renderer { get; }

    /// <summary>Real time since start-up.</summary>
    IRealTimeClock RealTime { get; }

    /// <summary>Local date and time.</summary>
    IWallClock WallClock { get; }

    /// <summary>The persistent data folder, or null for the default location.</summary>
    string? DataPath { get; }

    /// <summary>The game's resource folder.</summary>
    string ResourcesPath { get; }

    /// <summary>Whether log lines are echoed to stdout.</summary>
    bool EchoLog { get; }

    /// <summary>Whether the window has the focus and is not minimised (always true without a window).</summary>
    bool IsFocused => true;

    /// <summary>The window, or null without one.</summary>
    IWindow? Window => null;

    /// <summary>True once the platform wants to close (window closed).</summary>
    bool QuitRequested { get; }

    /// <summary>An environment variable (the settings' overrides), or null when it is not set.</summary>
    string? GetEnvironmentVariable(string name) => Environment.GetEnvironmentVariable(name);

    /// <summary>The length of the frame about to run; may wait for the next frame.</summary>
    double NextFrameDelta();

    /// <summary>Whether the frame that <see cref="NextFrameDelta"/> began draws; a platform that updates
    /// more often than the display shows frames draws only some of them.</summary>
    bool DrawsThisFrame => true;
}
