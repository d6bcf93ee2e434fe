using System.Numerics;
using Tandem.Engine.Input;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Scenes;

namespace Tandem.Game.Tests.Support;

/// <summary>
/// Plays by key the way a player would: presses a side's key once the oldest active note of that
/// side has come within a chosen distance of its station, keeps it down until the note is taken
/// (or lost), then for a chosen time more, and releases.
/// </summary>
public sealed class Presser
{
    /// <summary>Close enough that the first contact, a frame later, lies well inside the perfect circle.</summary>
    public static readonly float PerfectDistance = MathF.Min(0.1f, (PlayTemplates.BulletRadius - PlayTemplates.NoteRadius) / 2f);

    /// <summary>Early enough that the contact begins at the edge of reach, outside the perfect circle.</summary>
    public const float EarlyDistance = 0.75f;

    private readonly TestGame _play;
    private readonly Dictionary<Polarity, Press> _down = [];
    private readonly HashSet<MusicNote> _pressedFor = [];
    private int _pressIndex;

    public Presser(TestGame play)
    {
        _play = play;
    }

    /// <summary>How close the note of the n-th press (from 0) must come before the press; default perfect.</summary>
    public Func<int, float> DistanceFor { get; init; } = _ => PerfectDistance;

    /// <summary>How long the n-th press stays down after its note is taken; default the note's hold length.</summary>
    public Func<int, MusicNote, double>? HoldFor { get; init; }

    /// <summary>Called after every frame.</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>Steps frames for <paramref name="seconds"/> of engine time, pressing as it goes.</summary>
    public void Run(double seconds)
    {
        var end = _play.World.Time.Time + seconds;
        while (_play.World.Time.Time < end)
        {
            Drive(Polarity.Positive, Key.A);
            Drive(Polarity.Negative, Key.D);
            _play.Step();
            AfterFrame?.Invoke();
        }
    }

    private void Drive(Polarity side, Key key)
    {
        var now = _play.World.Time.Time;
        if (_down.TryGetValue(side, out var press))
        {
            if (press.TakenAt is null && press.Note.Success)
            {
                _down[side] = press with { TakenAt = now };
            }
            else if ((press.TakenAt is { } taken && now >= taken + press.Hold) || (!press.Note.Success && !press.Note.Active))
            {
                _play.Input.Release(key);
                _down.Remove(side);
            }

            return;
        }

        var station = _play.Station(side).Transform.Position;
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
        _down[side] = new Press(note, HoldFor?.Invoke(_pressIndex, note) ?? note._holdDuration, null);
        _pressIndex++;
    }

    private sealed record Press(MusicNote Note, double Hold, double? TakenAt);
}
