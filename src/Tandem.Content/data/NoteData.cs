namespace Vessmar.Data;

/// <summary>One generated note of a chart.</summary>
/// <remarks>
/// A value, not an object: a generated list holds its notes inline, 28 bytes each, so a chart of a
/// hundred thousand notes is one array the collector never has to look into. As objects, the notes
/// of a large chart were all reachable from a list on the large object heap and so outlived every
/// young-generation collection until a full one, being copied twice on the way.
/// </remarks>
public struct NoteData
{
    /// <summary>Seconds from the start of the piece to the note's note-on.</summary>
    public float timeAppear;

    /// <summary>The note's MIDI pitch.</summary>
    public int nodeID;

    /// <summary>The note's length in seconds; 0 for notes of 86 ticks or shorter.</summary>
    public float duration;

    /// <summary>The pitch modulo 12.</summary>
    public int stringIndex;

    /// <summary>The note's place in the generated list, from 0.</summary>
    public int noteOrder;

    /// <summary><see cref="NoteDataType.Multi"/> when the note has a length, else <see cref="NoteDataType.Single"/>.</summary>
    public NoteDataType type;

    /// <summary>Never set by the generator.</summary>
    public bool isSlash;

    /// <summary>Never set by the generator.</summary>
    public bool isShake;
}
