using Tandem.Engine.Core;
using Tandem.Engine.Timing;

namespace Tandem.Engine.Audio;

/// <summary>
/// Plays a clip on the world's audio device. <see cref="Time"/> is the smoothed music clock: the device's
/// coarse position, read once per frame and interpolated with real time, less the device's output latency
/// (so it is the time being heard), plus <see cref="Offset"/>. A player that <see cref="PacesTime"/> makes
/// the world's frame delta follow that clock.
/// </summary>
public sealed class AudioPlayer : Component
{
    private AudioClip? _clip;
    private DevicePositionClock? _device;
    private InterpolatingClock? _smooth;
    private OffsetClock? _offset;
    private double _time;
    private double _pacedTo;
    private float _volume = 1f;

    /// <summary>The clip to play.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip is not null && value != _clip && _device is not null)
            {
                World.Audio.Stop(_clip);
            }
            _clip = value;
            _device = null;
        }
    }

    /// <summary>Volume 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_clip is not null)
            {
                World.Audio.SetVolume(_clip, value);
            }
        }
    }

    /// <summary>Seconds added to the heard time (a play's margin and the player's calibration).</summary>
    public double Offset { get; set; }

    /// <summary>
    /// While set, each frame of the world lasts as long as this clock advanced (from 0 up to two seconds),
    /// rather than the platform's frame: everything that runs on frame time (tweens, fixed steps, timers)
    /// then keeps to the music, also through a stall, and holds while the music holds.
    /// </summary>
    public bool PacesTime { get; set; }

    /// <summary>Whether <see cref="Play"/> has started a clock (it holds once the clip stops).</summary>
    public bool ClockStarted => _smooth is not null;

    /// <summary>
    /// How far <see cref="TimeD"/> went in this frame past the furthest it had reached since <see cref="Play"/>:
    /// the frame's length while the player paces time. A clock set back (a larger <see cref="Offset"/>) holds
    /// the frames until it has come round again, so what moves with them keeps to it.
    /// </summary>
    public double PacedAdvance { get; private set; }

    /// <summary>Whether the device is playing the clip (not while it is paused).</summary>
    public bool IsPlaying => _clip is not null && World.Audio.IsPlaying(_clip);

    /// <summary>True between <see cref="Pause"/> and <see cref="Resume"/> (or a stop or new play).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The smoothed playback time in seconds.</summary>
    public double TimeD => _time;

    /// <summary>The smoothed playback time as a float.</summary>
    public new float Time => (float)TimeD;

    /// <summary>Starts the clip from the beginning.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            return;
        }
        World.Audio.SetVolume(_clip, _volume);
        World.Audio.Play(_clip);
        IsPaused = false;
        _device = new DevicePositionClock(World, _clip);
        _smooth = new InterpolatingClock(new FramedClock(_device), new EngineClock(World.Time));
        _offset = new OffsetClock(_smooth, Offset - World.Audio.OutputLatency);
        ProcessFrame();
        _pacedTo = _time;
        PacedAdvance = 0;
    }

    /// <summary>Stops playback; the clock holds its last time.</summary>
    public void Stop()
    {
        IsPaused = false;
        if (_clip is not null)
        {
            World.Audio.Stop(_clip);
        }
    }

    /// <summary>Holds the playing clip; the clock holds with it until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            World.Audio.Pause(_clip!);
            IsPaused = true;
        }
    }

    /// <summary>Plays a paused clip on from where it was paused; the clock takes up from the time it held.</summary>
    public void Resume()
    {
        if (IsPaused && _clip is not null)
        {
            IsPaused = false;
            World.Audio.Resume(_clip);
        }
    }

    /// <inheritdoc />
    protected override void Awake() => World.AudioPlayers.Add(this);

    /// <inheritdoc />
    protected override void OnDestroy() => Stop();

    // once per frame, right after the device is fed, so every reader in the frame sees the same time
    internal void ProcessFrame()
    {
        if (_smooth is null || _offset is null)
        {
            return;
        }
        _smooth.ProcessFrame();
        _offset.Offset = Offset - World.Audio.OutputLatency;
        var time = _offset.CurrentTime;
        _time = time;
        PacedAdvance = Math.Max(0, time - _pacedTo);
        _pacedTo = Math.Max(_pacedTo, time);
    }

    private sealed class DevicePositionClock(Hosting.World world, AudioClip clip) : IClock
    {
        public double CurrentTime => world.Audio.GetPosition(clip);

        public bool IsRunning => world.Audio.IsPlaying(clip);
    }

    private sealed class EngineClock(FrameTime time) : IClock
    {
        public double CurrentTime => time.RealTimeSinceStartup;

        public bool IsRunning => true;
    }
}
