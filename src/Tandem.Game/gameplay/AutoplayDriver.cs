using Tandem.Engine.Audio;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.Input;
using Tandem.Game.Common;
using Tandem.Game.Settings;

namespace Tandem.Game.Gameplay;

/// <summary>
/// Watches each side's newest notes and plans their key presses on an <see cref="AutoplayInput"/>: a
/// press when the note reaches its station, held for the note's hold length; or, for a heard autoplay,
/// a press when the note's chart time is heard (the song's position less the device's whole output
/// latency, the part it does not report included), as a player with perfect rhythm would press.
/// </summary>
public class AutoplayDriver : Component
{
    public AutoplayInput Autoplay = null!;

    private MusicNote? _lastBlue;
    private MusicNote? _lastRed;
    private readonly Stack<MusicNote> _fresh = new();

    protected override void Start()
    {
        Wiring.Of(this).Has(Autoplay).Check();
        if (Autoplay.Heard)
        {
            var world = World;
            Autoplay.Timeline = () => GameManager.Instance.Exists()
                ? HeardTime(world, GameManager.Instance!._musicPlayer)
                : double.NegativeInfinity;
        }
        else
        {
            Autoplay.Timeline = null;
        }
        Autoplay.Reset();
        UseBoundKeys();
    }

    /// <summary>Presses the first key bound to each side (again after a rebinding).</summary>
    public void UseBoundKeys()
    {
        var keys = new KeyBindings(World.Preferences);
        Autoplay.UseKeys(First(keys, KeyAction.Blue, Key.PadLeftShoulder), First(keys, KeyAction.Red, Key.PadRightShoulder));
    }

    /// <summary>The time of <paramref name="player"/>'s clip that is being heard now: its device position less
    /// the device's whole output latency.</summary>
    public static double HeardTime(World world, AudioPlayer player) =>
        player.Clip is { } clip ? world.Audio.GetPosition(clip) - WholeLatency(world.Audio) : double.NegativeInfinity;

    /// <summary>The device's whole output latency: what it reports and, on the headless device, what it hides.</summary>
    public static double WholeLatency(IAudioDevice device) =>
        device is SilentAudioDevice silent ? silent.HeardLatency : device.OutputLatency;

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
            var at = Autoplay.Heard ? note.NoteTime : note.ArrivalTime;
            Autoplay.Schedule(side, at, note.IsHold ? note._holdDuration : 0f);
            lastPlanned = note;
        }
        return lastPlanned;
    }
}
