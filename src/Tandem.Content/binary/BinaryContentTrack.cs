namespace Vessmar.Synth.BinaryContent;

/// <summary>One track chunk: its events and what was gathered while reading them.</summary>
public sealed class BinaryContentTrack
{
    /// <summary>Events read with a note-on status, velocity 0 included.</summary>
    public uint notesPlayed;

    /// <summary>The track's length in ticks: the sum of its events' <see cref="BinaryContentEvent.sampleTime"/>.</summary>
    public ulong totalTime;

    /// <summary>0, then each program set on a channel other than 9, once, in order of first appearance.</summary>
    public byte[]? programs;

    /// <summary>0, then each program set on channel 9, once, in order of first appearance.</summary>
    public byte[]? drumPrograms;

    /// <summary>Every event of the chunk in file order.</summary>
    public BinaryContentEvent[]? midiEvents;

    /// <summary>Text of the last track name event, if any.</summary>
    public string? trackName;

    /// <summary>Text of the last lyric event, if any.</summary>
    public string? lyricText;

    /// <summary>Text of the last marker event, if any.</summary>
    public string? markerText;
}
