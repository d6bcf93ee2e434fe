namespace Tandem.Engine.Tasks;

/// <summary>Yielded by a frame task: resume at the end of this frame, after tweens and timers.</summary>
public sealed class WaitForEndOfFrame
{
    private WaitForEndOfFrame()
    {
    }

    /// <summary>The shared instance.</summary>
    public static WaitForEndOfFrame Instance { get; } = new();
}
