using Tandem.Engine.Core;
using Tandem.Engine.Input;
using Tandem.Game.Common;
using Tandem.Game.Settings;
using Tandem.Game.Scenes;

namespace Tandem.Game.Gameplay;

/// <summary>
/// Watches each side's newest notes and plans their key presses on an <see cref="AutoplayInput"/>: a
/// press when the note reaches its station, held for the note's hold length.
/// </summary>
public class AutoplayDriver : Component
{
    public AutoplayInput Autoplay = null!;

    private MusicNote? _lastBlue;
    private MusicNote? _lastRed;
    private readonly Stack<MusicNote> _fresh = new();

    protected override void Start()
    {
        Autoplay.Reset();
        var keys = new KeyBindings(World.Preferences);
        Autoplay.UseKeys(First(keys, KeyAction.Blue, Key.PadLeftShoulder), First(keys, KeyAction.Red, Key.PadRightShoulder));
    }

    private static Key First(KeyBindings keys, KeyAction side, Key fallback) =>
        keys.KeysOf(side) is { Count: > 0 } bound ? bound[0] : fallback;

    protected override void Update()
    {
        _lastBlue = PlanNew(MusicNote.CurrentBlueNote, _lastBlue, Polarity.Positive);
        _lastRed = PlanNew(MusicNote.CurrentRedNote, _lastRed, Polarity.Negative);
    }

    private MusicNote? PlanNew(MusicNote? newest, MusicNote? lastPlanned, Polarity side)
    {
        for (var note = newest; note.Exists() && note != lastPlanned && note!.Active; note = note.Before)
        {
            _fresh.Push(note);
        }
        while (_fresh.TryPop(out var note))
        {
            Autoplay.Schedule(side, ArrivalTime(note), note.IsHold ? note._holdDuration : 0f);
            lastPlanned = note;
        }
        return lastPlanned;
    }

    // The note's position reflects the tweens up to the last frame; this frame's step still moves it.
    private double ArrivalTime(MusicNote note)
    {
        float travelled = PathMath.DistanceAlong(note.MovePoints, note.Transform.LocalPosition);
        float speed = PathMath.Length(note.MovePoints) / (2f * note._durationToBeat);
        double elapsed = travelled / speed;
        return Time.Time - Time.DeltaTime + (note._durationToBeat - elapsed);
    }
}
