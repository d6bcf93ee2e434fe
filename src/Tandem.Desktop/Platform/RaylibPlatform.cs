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
/// renderer and input, and raylib's audio device, or the silent device when no sound device opens.
/// Frames follow the display's refresh; each frame's delta is real time since the previous frame.
/// </summary>
public sealed class RaylibPlatform : IPlatform, IDisposable
{
    /// <summary>The size the game is laid out for.</summary>
    public const int ReferenceWidth = 1280;

    /// <summary>The size the game is laid out for.</summary>
    public const int ReferenceHeight = 720;

    // a stall (window drag, debugger) must not turn into one giant step
    private const double MaxFrameDelta = 0.1;

    private readonly StopwatchRealTimeClock _realTime = new();
    private readonly ManualRealTimeClock _steppedTime = new();
    private readonly RaylibAudioDevice? _raylibAudio;
    private readonly RaylibRenderer _renderer;
    private readonly List<string> _warnings = new();
    private double _lastFrame = -1;

    /// <summary>Opens the window and the audio device.</summary>
    /// <exception cref="NoDisplayException">No window can be opened: no display, or one that does not answer.</exception>
    public RaylibPlatform(bool touchMode, string? dataPath, string resourcesPath, int? width = null, int? height = null)
    {
        DataPath = dataPath;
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
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh >= 30 ? refresh : 60);

        var font = FontLocator.Shipped() ?? FontLocator.Find("DejaVu Sans") ?? FontLocator.Find("sans-serif");
        if (font is null)
        {
            _warnings.Add("No TrueType font found through fontconfig; text uses raylib's built-in font");
        }
        _renderer = new RaylibRenderer(font);
        // layered so that other sources (autoplay) can feed the same input path as the keyboard
        Input = new CompositeInput(new RaylibInput(touchMode));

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

    /// <summary>When set, every frame lasts exactly this long in engine time and in real time (which the
    /// music clock interpolates on), however long it took: a run is the same on every machine.</summary>
    public double? FixedFrameDelta { get; init; }

    /// <summary>The previous frame's EndDrawing already waited for the display and polled the window.</summary>
    public double NextFrameDelta()
    {
        if (FixedFrameDelta is { } step)
        {
            _steppedTime.Advance(step);
            return step;
        }
        var now = _realTime.Seconds;
        var delta = _lastFrame < 0 ? 1.0 / 60.0 : Math.Min(now - _lastFrame, MaxFrameDelta);
        _lastFrame = now;
        return delta;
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
