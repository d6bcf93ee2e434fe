using System.Numerics;
using Tandem.Engine.Input;
using Tandem.Engine.Timing;
using Tandem.Game.Common;

namespace Tandem.Game.Gameplay;

/// <summary>
/// An input source that plays the side keys by itself: each scheduled note is pressed on the frame
/// nearest its arrival and released after its hold (or a short tap). Layered with the real input, it
/// feeds the same key path the stations read; on a device without a mouse, where stations answer to
/// touches, it touches the middle of each side's half instead. Presses are planned in engine time, or on
/// another timeline once <see cref="Timeline"/> is set (the heard time of a song, for a player who
/// presses on the beat heard).
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    /// <summary>How long a plain note's key stays down.</summary>
    public const float TapLength = 0.08f;

    /// <summary>Held past a hold note's end so that the whole hold is credited.</summary>
    public const float HoldMargin = 0.05f;

    /// <summary>Room left between a release and the next press of the same key, so they fall in different frames.</summary>
    public const float ReleaseGap = 0.034f;

    // Finger ids far above any a touch screen hands out.
    private const int FingerBase = 9000;

    private readonly FrameTime _time;
    private readonly KeyPlan _blue = new(Key.A, FingerBase, 0.25f);
    private readonly KeyPlan _red = new(Key.D, FingerBase + 1, 0.75f);

    public AutoplayInput(FrameTime time) => _time = time;

    /// <summary>Whether presses go on the beat heard rather than on the notes' arrival (<c>--autoplay heard</c>).</summary>
    public bool Heard { get; init; }

    /// <summary>The timeline that planned moments are on, read at each poll; engine time when null.</summary>
    public Func<double>? Timeline { get; set; }

    private double Now => Timeline?.Invoke() ?? _time.Time;

    /// <summary>Plans a press at <paramref name="arrival"/> on the timeline, held for <paramref name="holdLength"/> seconds (0: a tap).</summary>
    public void Schedule(Polarity side, double arrival, float holdLength)
    {
        double release = arrival + (holdLength > 0f ? holdLength + HoldMargin : TapLength);
        (side == Polarity.Positive ? _blue : _red).Add(arrival, release);
    }

    /// <summary>The keys pressed for each side (the players' bindings; A and D unless rebound).</summary>
    public void UseKeys(Key blue, Key red)
    {
        _blue.Key = blue;
        _red.Key = red;
    }

    /// <summary>Forgets what was planned (a new play scene began); a key still held is let go.</summary>
    public void Reset()
    {
        _blue.Reset(Now);
        _red.Reset(Now);
    }

    public void Poll(InputState state)
    {
        // Due on the frame nearest the planned moment.
        double now = Now + _time.DeltaTime / 2;
        _blue.Apply(state, now, _time.DeltaTime);
        _red.Apply(state, now, _time.DeltaTime);
    }

    private sealed class KeyPlan(Key key, int fingerId, float screenShare)
    {
        private readonly LinkedList<(double At, bool Down)> _steps = new();

        public Key Key { get; set; } = key;

        // A release comes at least a frame and a half before the next press, so the press keeps its frame.
        private static double Due(LinkedListNode<(double At, bool Down)> step, double frame) =>
            !step.Value.Down && step.Next is { } press ? Math.Min(step.Value.At, press.Value.At - 1.5 * frame) : step.Value.At;

        private bool _held;

        public void Reset(double now)
        {
            _steps.Clear();
            if (_held)
            {
                _steps.AddLast((now, false));
            }
        }

        public void Add(double press, double release)
        {
            if (_steps.Last is { Value.Down: false } last && last.Value.At > press - ReleaseGap)
            {
                // the previous note's release makes way for this press
                double earliest = last.Previous?.Value.At ?? double.MinValue;
                last.Value = (Math.Max(earliest, press - ReleaseGap), false);
            }
            _steps.AddLast((press, true));
            _steps.AddLast((release, false));
        }

        // One change per frame at most, so a release and the next press never merge into one frame.
        public void Apply(InputState state, double now, double frame)
        {
            if (_steps.First is not { } first || Due(first, frame) > now)
            {
                return;
            }
            _steps.RemoveFirst();
            _held = first.Value.Down;
            if (!state.MousePresent)
            {
                var at = new Vector2(state.ScreenWidth * screenShare, state.ScreenHeight / 2f);
                state.SetTouch(new Touch(fingerId, at, first.Value.Down ? TouchPhase.Began : TouchPhase.Ended));
            }
            else if (first.Value.Down)
            {
                state.SetKeyDown(Key);
            }
            else
            {
                state.SetKeyUp(Key);
            }
        }
    }
}
