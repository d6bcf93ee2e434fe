using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// The note events a read keeps when only some pitches matter: a note-on or note-off whose pitch
/// is in the set. Everything else is read and checked as usual but not stored.
/// </summary>
internal sealed class PitchSet
{
    private readonly bool[] _pitches = new bool[256];

    public PitchSet(Func<byte, bool> includes)
    {
        for (var pitch = 0; pitch < _pitches.Length; pitch++)
        {
            _pitches[pitch] = includes((byte)pitch);
        }
    }

    public bool Keeps(RawEvent midiEvent) =>
        midiEvent.ChannelKind is MidiChannelEvent.Note_On or MidiChannelEvent.Note_Off
        && midiEvent.MetaKind == MidiMetaEvent.None
        && _pitches[midiEvent.Parameter1];
}
