using System.Collections;
using System.Collections.Concurrent;
using Tandem.Engine.Audio;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Input;
using Tandem.Engine.Logging;
using Tandem.Engine.Physics;
using Tandem.Engine.Storage;
using Tandem.Engine.Tasks;
using Tandem.Engine.Timing;
using Tandem.Engine.Tweens;
using Tandem.Engine.UI;
using Tandem.Engine.Web;

namespace Tandem.Engine.Hosting;

/// <summary>
/// One running game: objects, scenes, time, input, log, storage, audio, web and the frame loop
/// (<see cref="Step"/>). <see cref="Current"/> is set while it is created and while it steps.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic]
    private static World? _current;

    // How many slots exist in the process (slot keys are static; their values live in each world).
    private static int _slotCount;

    private readonly List<GameObject> _objects = new();
    // in creation order: those still to start, and those overriding Update / FixedUpdate (the frame
    // loops walk only these, not every component)
    private readonly List<Component> _unstarted = new();
    private readonly List<Component> _updating = new();
    private readonly List<Component> _fixedUpdating = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<FrameTask> _tasks = new();
    private readonly List<MethodTimer> _timers = new();
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private readonly InputState _inputState = new();
    private readonly SemaphoreSlim _backgroundSignal = new(0);
    private readonly List<Component> _deferredAwake = new();
    private readonly List<Notice> _notices = new();
    private readonly Lock _slotsLock = new();
    private object?[] _slots = [];
    private int _templateDepth;
    private int _backgroundInFlight;
    private bool _anyDestroyed;

    /// <summary>Creates a world on <paramref name="platform"/>; <paramref name="firstLogLine"/>, when given, opens the log.</summary>
    public World(IPlatform platform, double fixedDeltaTime = 0.01, string? firstLogLine = null)
    {
        _current = this;
        Platform = platform;
        DataFolder = new DataFolder(platform.DataPath);
        Logger = new Logger(DataFolder.IsUsable ? DataFolder.Combine("tandem.log") : null, platform.EchoLog)
        {
            ErrorSink = (text, exception) => Error?.Invoke(new WorldError(text, exception)),
        };
        if (firstLogLine is not null)
        {
            Logger.Info(firstLogLine);
        }
        if (DataFolder.Problem is { } problem)
        {
            Logger.Error(problem);
            _notices.Add(DataFolder.UnusableNotice);
        }
        Time = new FrameTime(platform.RealTime, fixedDeltaTime);
        Input = new GameInput(_inputState);
        Audio = platform.Audio;
        Resources = new Resources(platform.ResourcesPath, Logger, Audio);
        Settings = new Settings(Resources.FullPath(Settings.FileName), platform.GetEnvironmentVariable);
        Preferences = new Preferences(DataFolder.IsUsable ? DataFolder.Combine(Preferences.FileName) : null, Logger);
        if (DataFolder.IsUsable)
        {
            AtomicFile.RemoveAbandoned(DataFolder.Path, Logger);
        }
        Scenes = new SceneManager(this);
        Camera = new Camera();
        Panels = new PanelNavigator(this);
        Ui = new UiSystem(this);
        RenderContext = new RenderContext(Camera);
    }

    /// <summary>The world on this thread, while it is created or steps.</summary>
    public static World? Current => _current;

    /// <summary>The platform.</summary>
    public IPlatform Platform { get; }

    /// <summary>Engine time.</summary>
    public FrameTime Time { get; }

    /// <summary>This frame's input.</summary>
    public GameInput Input { get; }

    /// <summary>The log.</summary>
    public Logger Logger { get; }

    /// <summary>Local date and time.</summary>
    public IWallClock WallClock => Platform.WallClock;

    /// <summary>The audio device.</summary>
    public IAudioDevice Audio { get; }

    /// <summary>The persistent data folder.</summary>
    public DataFolder DataFolder { get; }

    /// <summary>Key-value preferences kept across launches.</summary>
    public Preferences Preferences { get; }

    /// <summary>The game's resource folder.</summary>
    public Resources Resources { get; }

    /// <summary>Build settings.</summary>
    public Settings Settings { get; }

    /// <summary>Scenes.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The world camera.</summary>
    public Camera Camera { get; }

    /// <summary>The panel navigator.</summary>
    public PanelNavigator Panels { get; }

    /// <summary>How long web requests sent from this world wait for a host.</summary>
    public WebLimits WebLimits { get; set; } = WebLimits.Default;

    /// <summary>
    /// Messages the player must see once, gathered at start (an unusable data folder, a configuration
    /// error); the first scene with a message panel shows them.
    /// </summary>
    public IReadOnlyList<Notice> Notices => _notices;

    /// <summary>Adds a message for the player to <see cref="Notices"/> (a repeated one is ignored).</summary>
    public void AddNotice(Notice notice)
    {
        if (!_notices.Contains(notice))
        {
            _notices.Add(notice);
        }
    }

    /// <summary>The messages not shown yet, which are then taken off <see cref="Notices"/>.</summary>
    public IReadOnlyList<Notice> TakeNotices()
    {
        var taken = _notices.ToArray();
        _notices.Clear();
        return taken;
    }

    /// <summary>
    /// The error funnel: raised for every error line of this world's log and for every exception that the
    /// engine caught so that the game goes on (in a frame callback, a task, a timer, a tween's completion,
    /// a click, a trigger contact, a scene build, a main-thread hand-off or background work). May be raised
    /// on a worker thread (background work logs from there).
    /// </summary>
    public event Action<WorldError>? Error;

    /// <summary>Logs "<paramref name="what"/> failed: ..." as an error and raises <see cref="Error"/> with the exception.</summary>
    public void ReportException(string what, Exception exception) => Logger.Error($"{what} failed: {exception}", exception);

    /// <summary>True once <see cref="RequestQuit"/> was called.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Number of live objects.</summary>
    public int ObjectCount => _objects.Count;

    internal TriggerSystem Triggers { get; } = new();

    internal TweenRunner Tweens { get; } = new();

    internal List<Drawable> Drawables { get; } = new();

    internal TrailSampler Trails { get; } = new();

    internal List<AudioPlayer> AudioPlayers { get; } = new();

    internal UiSystem Ui { get; }

    /// <summary>The element keyboard or gamepad navigation is on, drawn with a ring over the UI; null for none
    /// (the pointer's users see no ring).</summary>
    public UiElement? NavigationFocus
    {
        get => Ui.NavigationFocus;
        set => Ui.NavigationFocus = value;
    }

    /// <summary>The drop-down whose list of options is open, or null.</summary>
    public Dropdown? OpenDropdown => Ui.OpenDropdown;

    internal RenderContext RenderContext { get; }

    internal List<WebRequest> WebRequests { get; } = new();

    /// <summary>Creates an object in the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>The first live object with the name (active or not), or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var obj in _objects)
        {
            if (!obj.IsDestroyed && obj.Name == name)
            {
                return obj;
            }
        }
        return null;
    }

    /// <summary>Live objects in creation order.</summary>
    public IEnumerable<GameObject> Objects
    {
        get
        {
            foreach (var obj in _objects)
            {
                if (!obj.IsDestroyed)
                {
                    yield return obj;
                }
            }
        }
    }

    /// <summary>Marks an object and its children destroyed at once; OnDestroy runs at the end of the step.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        obj.MarkDestroyed();
        _pendingDestroy.Add(obj);
        _anyDestroyed = true;
    }

    /// <summary>Starts a frame task; its first step runs at once.</summary>
    public FrameTask StartTask(IEnumerator routine, GameObject? owner = null)
    {
        var task = new FrameTask(this, routine, owner);
        _tasks.Add(task);
        task.Step();
        return task;
    }

    /// <summary>Starts a method timer (see <see cref="MethodTimer"/>).</summary>
    public MethodTimer StartTimer(Action action, double delay, double period = 0, GameObject? owner = null)
    {
        var timer = new MethodTimer(action, Time.Time + delay, period, owner);
        _timers.Add(timer);
        return timer;
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread and hands its result to
    /// <paramref name="onMainThread"/> in the task step of a later frame.</summary>
    public void RunInBackground<T>(Func<T> work, Action<T> onMainThread)
    {
        BeginBackground();
        System.Threading.Tasks.Task.Run(() =>
        {
            try
            {
                var result = work();
                Post(() => onMainThread(result));
            }
            catch (Exception e)
            {
                Post(() => ReportException("Background work", e));
            }
            finally
            {
                EndBackground();
            }
        });
    }

    /// <summary>
    /// Blocks until no background work (web requests, <see cref="RunInBackground{T}"/>) is in flight, or
    /// <paramref name="timeout"/> has passed; false on the timeout. A run whose frames have fixed lengths
    /// calls it between frames, so that what finishes in the background lands in the same frame every time.
    /// </summary>
    public bool WaitForBackground(TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Volatile.Read(ref _backgroundInFlight) > 0)
        {
            var left = timeout - clock.Elapsed;
            if (left <= TimeSpan.Zero || !_backgroundSignal.Wait(left))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Queues an action for the main thread (thread-safe); it runs in the task step.</summary>
    public void Post(Action action) => _mainThreadQueue.Enqueue(action);

    /// <summary>Asks the loop to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Aborts web requests and marks every object destroyed (<c>Exists()</c> is false, so a
    /// static reference into this world reads as none in the next one); no <c>OnDestroy</c> runs.</summary>
    public void Dispose()
    {
        foreach (var request in WebRequests)
        {
            request.Abort();
        }
        foreach (var obj in _objects)
        {
            if (!obj.IsDestroyed)
            {
                obj.MarkDestroyed();
            }
        }
        if (_current == this)
        {
            _current = null;
        }
        DataFolder.RemoveStandIn();
    }

    internal static int AllocateSlot() => Interlocked.Increment(ref _slotCount) - 1;

    // Boxes are made once per world and slot; a value may be written from a worker thread (through the box).
    internal TBox SlotBox<TBox>(int index, Func<World, TBox> create) where TBox : class
    {
        var slots = Volatile.Read(ref _slots);
        if (index < slots.Length && slots[index] is TBox box)
        {
            return box;
        }
        lock (_slotsLock)
        {
            if (index >= _slots.Length)
            {
                var grown = new object?[Math.Max(index + 1, _slotCount)];
                _slots.CopyTo(grown, 0);
                Volatile.Write(ref _slots, grown);
            }
            if (_slots[index] is not TBox made)
            {
                made = create(this);
                _slots[index] = made;
            }
            return made;
        }
    }

    internal void Register(GameObject obj) => _objects.Add(obj);

    internal void Register(Component component)
    {
        _unstarted.Add(component);
        if (component.HasUpdate)
        {
            _updating.Add(component);
        }
        if (component.HasFixedUpdate)
        {
            _fixedUpdating.Add(component);
        }
    }

    // While a template builds, Awake waits until the whole copy exists with the builder's values.
    internal bool DefersAwake => _templateDepth > 0;

    internal void DeferAwake(Component component) => _deferredAwake.Add(component);

    /// <returns>Where this build's deferred components start in the queue.</returns>
    internal int BeginTemplateBuild()
    {
        _templateDepth++;
        return _deferredAwake.Count;
    }

    // A template built inside another one wakes with the outer copy. An Awake that instantiates a template
    // builds and wakes that copy above this range and takes it off again before the loop goes on.
    internal void EndTemplateBuild(int start)
    {
        if (--_templateDepth > 0)
        {
            return;
        }
        var end = _deferredAwake.Count;
        for (var i = start; i < end; i++)
        {
            if (!_deferredAwake[i].IsDestroyed)
            {
                _deferredAwake[i].RunAwake();
            }
        }
        _deferredAwake.RemoveRange(start, end - start);
    }

    internal void BeginBackground() => Interlocked.Increment(ref _backgroundInFlight);

    internal void SignalBackground() => _backgroundSignal.Release();

    internal void EndBackground()
    {
        Interlocked.Decrement(ref _backgroundInFlight);
        _backgroundSignal.Release();
    }

    internal void DestroySceneObjects(Scene scene)
    {
        foreach (var obj in _objects)
        {
            if (!obj.IsDestroyed && obj.Transform.Parent is null && obj.Scene == scene)
            {
                Destroy(obj);
            }
        }
    }
}
