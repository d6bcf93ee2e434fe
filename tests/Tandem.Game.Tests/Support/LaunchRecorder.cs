using Tandem.Game.Common;
using Tandem.Game.Gameplay;

namespace Tandem.Game.Tests.Support;

/// <summary>One note launched by the play session, as seen at the end of its frame.</summary>
public readonly record struct Launch(long Frame, float Clock, float NoteTime, Polarity Side, MusicNote Note);

/// <summary>Steps a play frame by frame, noting each launch and each record that leaves the queue.</summary>
public sealed class LaunchRecorder
{
    private readonly TestGame _play;
    private readonly HashSet<MusicNote> _seen = [];

    public LaunchRecorder(TestGame play)
    {
        _play = play;
    }

    public List<Launch> Launches { get; } = [];

    /// <summary>Music clock of each frame in which a record left the queue.</summary>
    public List<float> Removals { get; } = [];

    /// <summary>Steps until the queue is empty (or <paramref name="maxSeconds"/> pass).</summary>
    public LaunchRecorder RunUntilQueueEmpty(double maxSeconds = 30)
    {
        var end = _play.World.Time.Time + maxSeconds;
        while (_play.Queue.Count > 0 && _play.World.Time.Time < end)
        {
            var before = _play.Queue.Count;
            _play.Step();
            var clock = _play.MusicTime;
            for (var i = before - _play.Queue.Count; i > 0; i--)
            {
                Removals.Add(clock);
            }

            foreach (var note in _play.Notes)
            {
                if (_seen.Add(note))
                {
                    Launches.Add(new Launch(_play.World.Time.FrameCount, clock, note.NoteTime, note._polarity, note));
                }
            }
        }

        return this;
    }
}
