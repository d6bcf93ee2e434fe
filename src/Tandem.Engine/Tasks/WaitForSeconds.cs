namespace Tandem.Engine.Tasks;

/// <summary>Yielded by a frame task: resume once this many seconds of engine time have passed.</summary>
public sealed class WaitForSeconds
{
    /// <summary>Waits <paramref name="seconds"/> of engine time.</summary>
    public WaitForSeconds(double seconds) => Seconds = seconds;

    /// <summary>The wait length.</summary>
    public double Seconds { get; }
}
