namespace Tandem.ContentTool.Authoring;

/// <summary>One sounding note of a piece of music, in true seconds from the start.</summary>
public sealed record MusicNote(double Time, double Length, int Pitch, int Velocity, int Channel = 0, int Track = 0)
{
    /// <summary>Channel 10 (index 9) carries the General MIDI drum kit.</summary>
    public bool IsDrum => Channel == 9;

    public double End => Time + Length;
}
