namespace Tandem.Game.Chart;

/// <summary>One chart note. The play session reads <see cref="Time"/>, <see cref="NoteNumber"/> and <see cref="Length"/>.</summary>
public class ConvertedNote
{
    /// <summary>Seconds on the playback clock at which the note is due at its station.</summary>
    public float Time { get; set; }

    /// <summary>Seconds; 0.5 or more makes a hold note.</summary>
    public float Length { get; set; }

    public string NoteName { get; set; } = "";

    /// <summary>The chart's note number; odd goes to the red path, even to the blue one.</summary>
    public int NoteNumber { get; set; }

    public bool IsLong { get; set; }

    public bool IsShake { get; set; }

    public bool IsChord { get; set; }

    public int NoteCount { get; set; } = 1;

    public int Index { get; set; }
}
