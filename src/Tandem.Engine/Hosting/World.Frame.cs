using System.Runtime.InteropServices;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;

namespace Tandem.Engine.Hosting;

/// <summary>The frame loop: one <see cref="Step"/> is one frame, in a fixed order.</summary>
public sealed partial class World
{
    private const int MaxFixedStepsPerFrame = 25;

    // a music clock that leaps further than this (a device glitch) does not drag the frame along
    private const double MaxPacedDelta = 2.0;
    private Drawable[] _drawOrder = new Drawable[64];
    private Drawable[] _drawScratch = new Drawable[64];
    private int[] _orders = new int[8];
    private int[] _orderCounts = new int[8];
    private double _fixedAccumulator;

    /// <summary>
    /// Runs one frame: 1 audio feed and music clocks (which fix the frame's delta when a player paces time),
    /// then the input poll; 2 fixed steps (FixedUpdate, then trigger contacts);
    /// 3 UI pointer events, Start of new components, Update, in creation order; 4 main-thread hand-offs,
    /// scene loads and frame tasks; 5 tweens, method timers, trail sampling; 6 end-of-frame waits and
    /// pending destructions; 7 render, on the frames the platform draws.
    /// </summary>
    public void Step()
    {
        _current = this;
        var frame = Platform.NextFrameDelta();
        Time.ReadRealTime();
        Audio.Update(frame);
        var dt = frame;
        foreach (var player in AudioPlayers)
        {
            if (!player.IsDestroyed)
            {
                player.ProcessFrame();
                if (player.PacesTime && player.ClockStarted)
                {
                    dt = Math.Min(player.PacedAdvance, MaxPacedDelta);
                }
            }
        }
        Time.BeginFrame(dt, frame);

        _inputState.BeginFrame(Time.Time);
        Platform.Input.Poll(_inputState);

        // fixed steps and tweens run on engine time, which a time scale of 0 freezes; the device keeps real time
        RunFixedSteps(Time.DeltaTime);

        Ui.ProcessPointer();
        StartAndUpdate();

        DrainMainThreadQueue();
        Scenes.Process();
        ResumeTasks();

        Tweens.Advance(this, Time.DeltaTime);
        RunTimers();
        Trails.Sample(Time.Time);

        ResumeEndOfFrame();
        RunPendingDestroys();

        Render();
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of the platform's frames have passed
    /// (engine time, unless a pause or a held music clock stops it).</summary>
    public void StepSeconds(double seconds)
    {
        var end = Time.UnscaledTime + seconds - 1e-9;
        while (Time.UnscaledTime < end)
        {
            Step();
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of the platform's
    /// frames pass (so a paused world still runs out). While background work is in flight each frame first waits (up to a few real seconds) for it,
    /// so downloads finish within a test's engine-time budget. Returns whether the condition held.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var end = Time.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Time.UnscaledTime >= end)
            {
                return false;
            }
            if (Volatile.Read(ref _backgroundInFlight) > 0)
            {
                _backgroundSignal.Wait(TimeSpan.FromSeconds(5));
            }
            Step();
        }
        return true;
    }

    /// <summary>Runs frames until the platform or the game asks to quit.</summary>
    public void Run()
    {
        while (!QuitRequested && !Platform.QuitRequested)
        {
            Step();
        }
    }

    private void RunFixedSteps(double dt)
    {
        _fixedAccumulator += dt;
        var step = Time.FixedDeltaTime;
        var steps = 0;
        // a tiny tolerance keeps 1/100 s frames at exactly one fixed step despite rounding
        while (_fixedAccumulator >= step - 1e-9)
        {
            _fixedAccumulator -= step;
            if (++steps > MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }
            var count = _fixedUpdating.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _fixedUpdating[i];
                if (c.Started && c.IsActiveAndEnabled)
                {
                    Invoke(c, 2);
                }
            }
            Triggers.Step();
        }
    }

    // Components made during this step's Start or Update calls start and update from the next frame.
    private void StartAndUpdate()
    {
        var updating = _updating.Count;
        StartNew();
        for (var i = 0; i < updating; i++)
        {
            var c = _updating[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                Invoke(c, 1);
            }
        }
    }

    // Starts the waiting components that are enabled on active objects; the others keep their place.
    private void StartNew()
    {
        var count = _unstarted.Count;
        if (count == 0)
        {
            return;
        }
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var c = _unstarted[i];
            if (c.IsActiveAndEnabled)
            {
                c.Started = true;
                Invoke(c, 0);
            }
            else if (!c.IsDestroyed)
            {
                _unstarted[kept++] = c;
            }
        }
        // those made during the Start calls move up behind the ones still waiting
        var added = _unstarted.Count - count;
        for (var i = 0; i < added; i++)
        {
            _unstarted[kept + i] = _unstarted[count + i];
        }
        _unstarted.RemoveRange(kept + added, count - kept);
    }

    private void Invoke(Component c, int which)
    {
        try
        {
            switch (which)
            {
                case 0:
                    c.InvokeStart();
                    break;
                case 1:
                    c.InvokeUpdate();
                    break;
                default:
                    c.InvokeFixedUpdate();
                    break;
            }
        }
        catch (Exception e)
        {
            var name = which == 0 ? "Start" : which == 1 ? "Update" : "FixedUpdate";
            ReportException($"{c.GetType().Name}.{name} on {c.GameObject.Name}", e);
        }
    }

    private void DrainMainThreadQueue()
    {
        while (_mainThreadQueue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                ReportException("Main-thread callback", e);
            }
        }
        for (var i = 0; i < WebRequests.Count; i++)
        {
            WebRequests[i].ObserveCompletion();
        }
        WebRequests.RemoveAll(static r => r.IsDone);
    }

    private void ResumeTasks()
    {
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            _tasks[i].ResumeInTaskStep();
        }
    }

    private void ResumeEndOfFrame()
    {
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            _tasks[i].ResumeAtEndOfFrame();
        }
        _tasks.RemoveAll(static t => t.IsDone || t.OwnerGone);
    }

    private void RunTimers()
    {
        var count = _timers.Count;
        for (var i = 0; i < count; i++)
        {
            _timers[i].Advance(Time.Time, this);
        }
        _timers.RemoveAll(static t => t.IsDone || (t.Owner is not null && t.Owner.IsDestroyed));
    }

    private void RunPendingDestroys()
    {
        // OnDestroy may destroy more objects; those run in this same pass
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            RunOnDestroy(_pendingDestroy[i]);
        }
        _pendingDestroy.Clear();
        if (!_anyDestroyed)
        {
            return;
        }
        _anyDestroyed = false;
        foreach (var obj in _objects)
        {
            if (obj.IsDestroyed && obj.Transform.Parent is { } parent && !parent.GameObject.IsDestroyed)
            {
                obj.Transform.DetachFromParent();
            }
        }
        _objects.RemoveAll(static o => o.IsDestroyed);
        _unstarted.RemoveAll(static c => c.IsDestroyed);
        _updating.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdating.RemoveAll(static c => c.IsDestroyed);
        Drawables.RemoveAll(static d => d.IsDestroyed);
        Trails.RemoveDestroyed();
        AudioPlayers.RemoveAll(static p => p.IsDestroyed);
        Triggers.RemoveDestroyed();
        Ui.RemoveDestroyed();
    }

    private void RunOnDestroy(GameObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            try
            {
                c.InvokeOnDestroy();
            }
            catch (Exception e)
            {
                ReportException($"{c.GetType().Name}.OnDestroy on {obj.Name}", e);
            }
        }
        foreach (var child in obj.Transform.ChildList)
        {
            RunOnDestroy(child.GameObject);
        }
    }

    private void Render()
    {
        var renderer = Platform.Renderer;
        if (renderer is null || !Platform.DrawsThisFrame)
        {
            return;
        }
        var ctx = RenderContext;
        ctx.Renderer = renderer;
        ctx.ScreenWidth = _inputState.ScreenWidth;
        ctx.ScreenHeight = _inputState.ScreenHeight;
        renderer.BeginFrame(Camera.BackgroundColor);
        var n = SortDrawables();
        for (var i = 0; i < n; i++)
        {
            _drawOrder[i].Draw(ctx);
        }
        Array.Clear(_drawOrder, 0, n);
        Ui.Draw(ctx);
        renderer.EndFrame();
    }

    // Lower sorting orders first, creation order among equals. Drawables come in creation order and use a
    // few orders, so a counting pass per order keeps this linear however many there are (an insertion
    // sort of thousands of notes' trails past their circles took quadratic time).
    private int SortDrawables()
    {
        var count = Drawables.Count;
        if (_drawOrder.Length < count)
        {
            _drawOrder = new Drawable[Math.Max(count, _drawOrder.Length * 2)];
            _drawScratch = new Drawable[_drawOrder.Length];
        }
        var n = 0;
        var sorted = true;
        foreach (var d in CollectionsMarshal.AsSpan(Drawables))
        {
            if (d.IsActiveAndEnabled)
            {
                sorted &= n == 0 || _drawOrder[n - 1].SortingOrder <= d.SortingOrder;
                _drawOrder[n++] = d;
            }
        }
        if (!sorted)
        {
            SortByOrder(n);
        }
        return n;
    }

    private void SortByOrder(int n)
    {
        // the distinct orders, ascending, and how many drawables each has
        var distinct = 0;
        for (var i = 0; i < n; i++)
        {
            var order = _drawOrder[i].SortingOrder;
            var at = Array.BinarySearch(_orders, 0, distinct, order);
            if (at >= 0)
            {
                _orderCounts[at]++;
                continue;
            }
            at = ~at;
            if (distinct == _orders.Length)
            {
                Array.Resize(ref _orders, distinct * 2);
                Array.Resize(ref _orderCounts, distinct * 2);
            }
            Array.Copy(_orders, at, _orders, at + 1, distinct - at);
            Array.Copy(_orderCounts, at, _orderCounts, at + 1, distinct - at);
            _orders[at] = order;
            _orderCounts[at] = 1;
            distinct++;
        }
        // counts become each order's first place
        for (int k = 0, place = 0; k < distinct; k++)
        {
            var c = _orderCounts[k];
            _orderCounts[k] = place;
            place += c;
        }
        for (var i = 0; i < n; i++)
        {
            var d = _drawOrder[i];
            _drawScratch[_orderCounts[Array.BinarySearch(_orders, 0, distinct, d.SortingOrder)]++] = d;
        }
        Array.Copy(_drawScratch, _drawOrder, n);
        Array.Clear(_drawScratch, 0, n);
    }
}
