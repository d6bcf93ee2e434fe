using System.Numerics;
using Tandem.Engine.Input;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Scenes;

namespace Tandem.Game.Tests.Support;

/// <summary>
/// Plays by key the way a player would: presses a side's key once the oldest active note of that
/// side has come within a chosen distance of its station, and holds it for a chosen time.
/// </summary>
public sealed class Presser
{
    /// <summary>Close enough that the first contact, a frame or two later, is perfect.</summary>
    public const float PerfectDistance = 0.1f;

    /// <summary>Far enough that the first contact lies outside the perfect circle.</summary>
    public const float EarlyDistance = 0.75f;

    private readonly PlayWorld _play;
    private readonly Dictionary<Polarity, double> _releaseAt = [];
    private readonly HashSet<MusicNote> _pressedFor = [];
    private int _pressIndex;

    public Presser(PlayWorld play)
    {
        _play = play;
    }

    /// <summary>How close the note of the n-th press (from 0) must come before the press; default perfect.</summary>
    public Func<int, float> DistanceFor { get; init; } = _ => PerfectDistance;

    /// <summary>How long the n-th press is held for a note; default the note's hold length, one frame for a tap.</summary>
    public Func<int, MusicNote, double>? HoldFor { get; init; }

    /// <summary>Called after every frame.</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>Steps frames for <paramref name="seconds"/> of engine time, pressing as it goes.</summary>
    public void Run(double seconds)
    {
        var end = _play.World.Time.Time + seconds;
        while (_play.World.Time.Time < end)
        {
            Press(Polarity.Positive, Key.A);
            Press(Polarity.Negative, Key.D);
            _play.Step();
            AfterFrame?.Invoke();
        }
    }

    private void Press(Polarity side, Key key)
    {
        var now = _play.World.Time.Time;
        if (_releaseAt.TryGetValue(side, out var releaseAt))
        {
            if (now >= releaseAt)
            {
                _play.Input.Release(key);
                _releaseAt.Remove(side);
            }

            return;
        }

        var station = PlayCircleOverlapScene.StationPosition(side);
        var note = _play.Notes
            .Where(n => n.Active && n._polarity == side && !_pressedFor.Contains(n))
            .OrderBy(n => n.NoteTime)
            .FirstOrDefault();
        if (note is null || Vector3.Distance(note.Transform.Position, station) > DistanceFor(_pressIndex))
        {
            return;
        }

        _pressedFor.Add(note);
        _play.Input.Press(key);
        var hold = HoldFor?.Invoke(_pressIndex, note) ?? note._holdDuration;
        _releaseAt[side] = now + Math.Max(hold, PlayWorld.DefaultStep);
        _pressIndex++;
    }
}
