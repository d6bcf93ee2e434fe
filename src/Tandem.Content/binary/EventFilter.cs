using System.Runtime.CompilerServices;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

/// <summary>
/// The events a read keeps when only some matter: the note events of some pitches (a note
/// generator's read), the tempo events (a summary's), or both (a tool's read for the notes of every
/// difficulty). Everything else is read and checked as usual but not stored.
/// </summary>
internal sealed class EventFilter
{
    private readonly bool[] _pitches = new bool[256];
    private readonly bool _tempos;

    private EventFilter(Func<byte, bool> includes, bool tempos, bool pooled)
    {
        for (var pitch = 0; pitch < _pitches.Length; pitch++)
        {
            _pitches[pitch] = includes((byte)pitch);
        }

        _tempos = tempos;
        Pooled = pooled;
    }

    /// <summary>
    /// True for the generator's read, whose file lives for one call and gives its storage back
    /// (<see cref="BinaryContentFile.Release"/>): its blocks come from the shared pool.
    /// </summary>
    public bool Pooled { get; }

    /// <summary>The tempo events alone.</summary>
    public static EventFilter Tempos { get; } = new(_ => false, tempos: true, pooled: false);

    /// <summary>The tempo events and the note-ons and note-offs of every pitch, for a file handed to its reader.</summary>
    public static EventFilter NotesAndTempos { get; } = new(_ => true, tempos: true, pooled: false);

    /// <summary>The note-ons and note-offs of the pitches <paramref name="includes"/> picks, in pooled storage.</summary>
    public static EventFilter Notes(Func<byte, bool> includes) => new(includes, tempos: false, pooled: true);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Keeps(RawEvent midiEvent) =>
        midiEvent.MetaKind == MidiMetaEvent.None
            ? midiEvent.ChannelKind is MidiChannelEvent.Note_On or MidiChannelEvent.Note_Off && _pitches[midiEvent.Parameter1]
            : _tempos && midiEvent.MetaKind == MidiMetaEvent.Tempo;
}
