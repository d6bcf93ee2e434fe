namespace Tandem.Engine.Timing;

/// <summary>Reads its source once per frame and holds the value until the next frame.</summary>
public sealed class FramedClock : IFrameBasedClock
{
    private readonly IClock _source;

    /// <summary>Wraps <paramref name="source"/>.</summary>
    public FramedClock(IClock source)
    {
        _source = source;
        CurrentTime = source.CurrentTime;
    }

    /// <inheritdoc />
    public double CurrentTime { get; private set; }

    /// <inheritdoc />
    public bool IsRunning { get; private set; }

    /// <inheritdoc />
    public double ElapsedFrameTime { get; private set; }

    /// <inheritdoc />
    public void ProcessFrame()
    {
        var now = _source.CurrentTime;
        ElapsedFrameTime = now - CurrentTime;
        CurrentTime = now;
        IsRunning = _source.IsRunning;
    }
}
