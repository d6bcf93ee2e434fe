namespace Tandem.Engine.Hosting;

/// <summary>
/// Which frames draw when a platform updates more often than it draws: a frame draws when it begins at
/// or after the next draw moment, and the moment after that follows one draw period later, so draws keep
/// their rate whatever the update rate. After a stall the schedule starts again from the late frame
/// instead of drawing every frame to catch up.
/// </summary>
public sealed class DrawSchedule
{
    // a frame that begins on the moment up to rounding draws
    private const double Tolerance = 1e-9;

    private double _next = double.NegativeInfinity;

    /// <summary>A schedule of <paramref name="drawRate"/> draws a second; zero or less draws every frame.</summary>
    public DrawSchedule(double drawRate) => DrawRate = drawRate;

    /// <summary>Draws a second (zero or less: every frame).</summary>
    public double DrawRate { get; }

    /// <summary>Seconds between draws (zero: every frame).</summary>
    public double Period => DrawRate > 0 ? 1.0 / DrawRate : 0;

    /// <summary>Whether the frame beginning at <paramref name="now"/> (seconds) draws; if so the next draw
    /// moment moves on by a period.</summary>
    public bool IsDue(double now)
    {
        if (DrawRate <= 0)
        {
            return true;
        }
        if (now + Tolerance < _next)
        {
            return false;
        }
        _next = now - _next > Period ? now + Period : _next + Period;
        return true;
    }

    /// <summary>Moves the next draw moment to <paramref name="moment"/> (a platform following the display).</summary>
    public void DrawNextAt(double moment) => _next = moment;
}
