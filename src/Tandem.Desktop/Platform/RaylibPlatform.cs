using Raylib_cs;
using Tandem.Desktop.Rendering;
using Tandem.Engine.Audio;
using Tandem.Engine.Drawing;
using Tandem.Engine.Hosting;
using Tandem.Engine.Input;
using Tandem.Engine.Timing;

namespace Tandem.Desktop.Platform;

/// <summary>
/// The desktop: a resizable, high-DPI aware raylib window titled "Tandem" (1280x720 to begin with, or the size asked for), its
/// renderer and input, and raylib's audio device, or the silent device when no sound device opens or
/// frames are of a fixed length.
/// The world's frames run <see cref="UpdateRate"/> times a second, each polling the window first, and each
/// frame's delta is real time since the previous one; only the frames that fall on the display's refresh
/// draw. With vsync, presenting a frame waits for the display: when it does, the next draw is moved to just
/// before the display will take it, so that polling does not stall behind the wait.
/// </summary>
public sealed class RaylibPlatform : IPlatform, IDisposable
{
    /// <summary>The size the game is laid out for.</summary>
    public const int ReferenceWidth = 1280;

    /// <summary>The size the game is laid out for.</summary>
    public const int ReferenceHeight = 720;

    /// <summary>Frames (updates and input polls) a second; also the world's fixed steps a second.</summary>
    public const int UpdateRate = 1000;

    // a stall (window drag, debugger) must not turn into one giant step
    private const double MaxFrameDelta = 0.1;

    // time kept spare before the display takes a frame, besides the frame's own work, once presents wait
    private const double DrawMargin = 0.002;

    private const double UpdatePeriod = 1.0 / UpdateRate;

    private readonly StopwatchRealTimeClock _realTime = new();
    private readonly ManualRealTimeClock _steppedTime = new();
    private readonly RaylibAudioDevice? _raylibAudio;
    private readonly RaylibRenderer _renderer;
    private readonly List<string> _warnings = new();
    private readonly RaylibInput _input;
    private readonly DrawSchedule _draws;
    private double _lastFrame = -1;
    private double _nextUpdate;

    /// <summary>
    /// Opens the window and the audio device; with <paramref name="fixedFrameDelta"/>, every frame lasts
    /// that long (see <see cref="FixedFrameDelta"/>) and the silent device plays instead.
    /// </summary>
    /// <exception cref="NoDisplayException">No window can be opened: no display, or one that does not answer.</exception>
    public RaylibPlatform(bool touchMode, string? dataPath, string resourcesPath, int? width = null, int? height = null,
        double? fixedFrameDelta = null)
    {
        DataPath = dataPath;
        FixedFrameDelta = fixedFrameDelta;
        ResourcesPath = resourcesPath;
        if (!DisplayProbe.HasDisplay())
        {
            throw new NoDisplayException();
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow
                              | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        // a display that does not answer makes GLFW complain in several lines; ours says it in one
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(width ?? ReferenceWidth, height ?? ReferenceHeight, "Tandem");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsWindowReady())
        {
            throw new NoDisplayException();
        }
        Raylib.SetWindowMinSize(ReferenceWidth / 4, ReferenceHeight / 4);
        SetWindowIcon();
        // Escape belongs to the game (back / close a panel), not to raylib's quit
        Raylib.SetExitKey(KeyboardKey.Null);
        // no target rate: raylib would sleep in every present; the platform paces frames itself
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _draws = new DrawSchedule(refresh >= 30 ? refresh : 60);

        var font = FontLocator.Shipped() ?? FontLocator.Find("DejaVu Sans") ?? FontLocator.Find("sans-serif");
        if (font is null)
        {
            _warnings.Add("No TrueType font found through fontconfig; text uses raylib's built-in font");
        }
        _renderer = new RaylibRenderer(font);
        // layered so that other sources (autoplay) can feed the same input path as the keyboard
        _input = new RaylibInput(touchMode);
        Input = new CompositeInput(_input);
        _renderer.AfterPresent = () => PollWindow();


        if (fixedFrameDelta is not null)
        {
            // A sound device plays in real time, and the song's clock follows what it has played: frames
            // that go as fast as they are drawn would find the song wherever the device has got to. The
            // silent device advances with the frames it is fed, so the song keeps the frames' time.
            Audio = new SilentAudioDevice();
        }
        else
        {
            // raylib's lines about the device are read for its buffer size, not shown; the game logs its own
            AudioReport = AudioDeviceReport.OpenDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                _raylibAudio = new RaylibAudioDevice(AudioReport?.OutputLatency ?? 0);
                Audio = _raylibAudio;
                if (AudioReport is null)
                {
                    _warnings.Add("The audio device did not report its buffer; its output latency is taken as 0");
                }
            }
            else
            {
                Audio = new SilentAudioDevice();
                _warnings.Add("No audio device could be opened; playing silently");
            }
        }
    }

    /// <summary>What fell back while the window opened (no sound device, no font), for the world's log:
    /// the platform exists before the log does.</summary>
    public IReadOnlyList<string> StartupWarnings => _warnings;

    /// <summary>What raylib reported about the audio device it opened (null: nothing, or no device).</summary>
    public AudioDeviceReport? AudioReport { get; }

    /// <summary>The raylib renderer (screenshots are taken through it).</summary>
    public RaylibRenderer RaylibRenderer => _renderer;

    /// <inheritdoc />
    public IAudioDevice Audio { get; }

    /// <summary>The window's keyboard, mouse and touch, first of a composite that others may join.</summary>
    public CompositeInput Input { get; }

    IInputSource IPlatform.Input => Input;

    /// <inheritdoc />
    public IRenderer? Renderer => _renderer;

    /// <inheritdoc />
    public IRealTimeClock RealTime => FixedFrameDelta is null ? _realTime : _steppedTime;

    /// <inheritdoc />
    public IWallClock WallClock { get; } = new SystemWallClock();

    /// <inheritdoc />
    public string? DataPath { get; }

    /// <inheritdoc />
    public string ResourcesPath { get; }

    /// <inheritdoc />
    public bool EchoLog => true;

    private static void SetWindowIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "icon.png");
        if (File.Exists(path))
        {
            var icon = Raylib.LoadImage(path);
            Raylib.SetWindowIcon(icon);
            Raylib.UnloadImage(icon);
        }
    }

    /// <inheritdoc />
    public bool QuitRequested => Raylib.WindowShouldClose();

    /// <inheritdoc />
    public IWindow? Window { get; } = new RaylibWindow();

    /// <inheritdoc />
    public bool IsFocused => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    /// <inheritdoc />
    public bool DrawsThisFrame { get; private set; }

    /// <summary>When set, every frame lasts exactly this long in engine time and in real time (which the
    /// music clock interpolates on), however long it took, and sound plays on the silent device: a run is
    /// the same on every machine. Each such frame draws.</summary>
    public double? FixedFrameDelta { get; }

    /// <summary>Waits for the next update moment, polls the window and decides whether this frame draws
    /// (always when a screenshot is armed).</summary>
    public double NextFrameDelta()
    {
        if (FixedFrameDelta is { } step)
        {
            // as fast as frames go, each drawn
            PollWindow();
            _steppedTime.Advance(step);
            DrawsThisFrame = true;
            return step;
        }
        if (DrawsThisFrame)
        {
            FollowDisplay(_realTime.Seconds - _lastFrame);
        }
        var wait = _nextUpdate - _realTime.Seconds;
        if (wait > 0)
        {
            Raylib.WaitTime(wait);
        }
        var now = PollWindow();
        // a steady cadence; after a stall it starts again from now instead of running frames back to back
        _nextUpdate = now - _nextUpdate > UpdatePeriod ? now + UpdatePeriod : _nextUpdate + UpdatePeriod;
        DrawsThisFrame = _draws.IsDue(now) || _renderer.CapturePath is not null;
        var delta = _lastFrame < 0 ? UpdatePeriod : Math.Min(now - _lastFrame, MaxFrameDelta);
        _lastFrame = now;
        return delta;
    }

    private double PollWindow()
    {
        _input.BeforePoll();
        Raylib.PollInputEvents();
        var now = _realTime.Seconds;
        _input.Capture(now);
        return now;
    }

    // A present that took more than a quarter of a refresh waited for the display and ended at its refresh:
    // the next draw then starts its frame's work (and a margin) before the refresh after, so that present
    // hardly waits. A software renderer whose swap takes that long (in a virtual frame buffer on a busy
    // machine) is taken the same way: it draws less often, and polling keeps more of the time.
    private void FollowDisplay(double frameSeconds)
    {
        var present = _renderer.LastPresentSeconds;
        if (present > _draws.Period / 4)
        {
            var work = Math.Max(0, frameSeconds - present);
            _draws.DrawNextAt(_realTime.Seconds + _draws.Period - work - DrawMargin);
        }
    }

    /// <summary>Closes streams, fonts, textures, the audio device and the window, in that order.</summary>
    public void Dispose()
    {
        if (_raylibAudio is not null)
        {
            _raylibAudio.Dispose();
            Raylib.CloseAudioDevice();
        }
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
