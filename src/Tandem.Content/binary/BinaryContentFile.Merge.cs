using System.Diagnostics.CodeAnalysis;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

public sealed partial class BinaryContentFile
{
    /// <summary>Microseconds per quarter note; writing it also sets <see cref="BPM"/>.</summary>
    public uint MicroSecondsPerQuarterNote
    {
        get => MPQN;
        set
        {
            MPQN = value;
            // No tempo of 0 has a beat rate; nothing reads BPM, so 0 stands for "none".
            BPM = value == 0 ? 0 : 60000000 / value;
        }
    }

    /// <summary>The merged track, built on first use; absent for a file with fewer than two tracks.</summary>
    public BinaryContentTrack? CombinedTrack
    {
        get
        {
            if (combinedTrack is null)
            {
                CombineTracks();
            }

            return combinedTrack;
        }
    }

    /// <summary>
    /// Merges every track into one time-ordered track: by tick, then by track, then in file order.
    /// Each event's <see cref="BinaryContentEvent.sampleTime"/> becomes its distance from the
    /// previous event of the merged order. Does nothing for fewer than two tracks, and nothing once
    /// merged, since the rewritten times no longer give the tick order.
    /// </summary>
    public void CombineTracks()
    {
        if (tracks.Length < 2 || combinedTrack is not null)
        {
            return;
        }

        var programs = new List<byte>();
        var drumPrograms = new List<byte>();
        uint notes = 0;
        var total = 0;
        foreach (var track in tracks)
        {
            AddNew(programs, track.programs);
            AddNew(drumPrograms, track.drumPrograms);
            notes += track.notesPlayed;
            total += track.EventCount;
        }

        var order = new CombinedOrder(tracks.Select(track => track.midiEvents ?? []).ToArray(), new BinaryContentEvent[total]);
        TrackMerge.Merge(tracks, ref order);
        combinedTrack = new BinaryContentTrack(order.Into)
        {
            programs = programs.ToArray(),
            drumPrograms = drumPrograms.ToArray(),
            totalTime = order.Total,
            notesPlayed = notes,
        };
    }

    /// <summary>
    /// Lists the events of one channel kind and one meta kind, from the merged track when present
    /// and <paramref name="isRequireOriginal"/> is false, else from the tracks in file order.
    /// </summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the content library's design gives")]
    public List<BinaryContentEvent> getAllMidiEventsofType(
        MidiChannelEvent eventChannelType,
        MidiMetaEvent eventMetaType,
        bool isRequireOriginal)
    {
        var found = new List<BinaryContentEvent>();
        if (combinedTrack is not null && !isRequireOriginal)
        {
            combinedTrack.Collect(found, eventChannelType, eventMetaType);
        }
        else
        {
            foreach (var track in tracks)
            {
                track.Collect(found, eventChannelType, eventMetaType);
            }
        }

        return found;
    }

    private static void AddNew(List<byte> into, byte[]? values)
    {
        foreach (var value in values ?? [])
        {
            if (!into.Contains(value))
            {
                into.Add(value);
            }
        }
    }

    /// <summary>Lays the tracks' event objects out in merged order, each sampleTime becoming its distance from the one before.</summary>
    private struct CombinedOrder(BinaryContentEvent[][] events, BinaryContentEvent[] into) : IMergeVisitor
    {
        private int _at;
        private uint _previous;

        public readonly BinaryContentEvent[] Into => into;

        public ulong Total { get; private set; }

        public void Visit(int track, int index, uint mergeTick, ulong tick)
        {
            var midiEvent = events[track][index];
            midiEvent.sampleTime = mergeTick - _previous;
            Total += midiEvent.sampleTime;
            _previous = mergeTick;
            into[_at++] = midiEvent;
        }
    }
}
