namespace Tandem.ContentTool.Authoring;

/// <summary>One note of a chart: when it is due, how long it is held (0 for a tap) and its pitch in its band.</summary>
public sealed record ChartNote(double Time, double Length, int Pitch)
{
    /// <summary>Odd pitches go to the red side, even ones to the blue side.</summary>
    public bool IsRed => Pitch % 2 != 0;

    public bool IsHold => Length > 0;
}
