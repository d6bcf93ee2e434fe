using Tandem.Engine.Audio;
using Tandem.Engine.Drawing;
using Tandem.Engine.Hosting;
using Tandem.Engine.Input;
using Tandem.Engine.Timing;

namespace Tandem.Benchmarks.Desktop;

/// <summary>
/// A platform with a real audio device and no window: frames are paced to a fixed rate in real time,
/// the way a display's refresh paces the desktop window.
/// </summary>
public sealed class AudioOnlyPlatform : IPlatform
{
    private readonly StopwatchRealTimeClock _realTime = new();
    private readonly double _period;
    private double _last = -1;

    /// <summary>Plays through <paramref name="audio"/>, <paramref name="framesPerSecond"/> frames a second.</summary>
    public AudioOnlyPlatform(IAudioDevice audio, double framesPerSecond, string dataPath)
    {
        Audio = audio;
        _period = 1.0 / framesPerSecond;
        DataPath = dataPath;
        ResourcesPath = Path.Combine(dataPath, "resources");
    }

    public IAudioDevice Audio { get; }

    public IInputSource Input { get; } = new ScriptedInput();

    public IRenderer? Renderer => null;

    public IRealTimeClock RealTime => _realTime;

    public IWallClock WallClock { get; } = new SystemWallClock();

    public string? DataPath { get; }

    public string ResourcesPath { get; }

    public bool EchoLog => true;

    public bool QuitRequested => false;

    public double NextFrameDelta()
    {
        if (_last < 0)
        {
            _last = _realTime.Seconds;
            return _period;
        }
        var due = _last + _period;
        // sleep most of the wait, spin the last stretch: Sleep alone overshoots by up to a millisecond
        while (_realTime.Seconds < due - 0.002)
        {
            Thread.Sleep(1);
        }
        while (_realTime.Seconds < due)
        {
            Thread.SpinWait(64);
        }
        var now = _realTime.Seconds;
        var delta = now - _last;
        _last = now;
        return delta;
    }
}
