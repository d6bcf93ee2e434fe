namespace Tandem.Engine.Timing;

/// <summary>
/// Smooths a coarse source (an audio device position that moves in buffer-sized steps). Between source
/// updates it advances with a fine reference clock; each frame it is pulled toward the source with a
/// half-life, so the pull is the same at any frame rate. A large error makes it jump to the source, and
/// interpolation resumes only on the frame after the source next moves (readings right after a start
/// or seek are unreliable). It never runs backwards while running; stopped, it holds.
/// </summary>
public sealed class InterpolatingClock : IFrameBasedClock
{
    private readonly IFrameBasedClock _source;
    private readonly IClock _reference;
    private double _lastReference;
    private double _lastSource;
    private bool _wasRunning;
    private bool _waitForMove;

    /// <summary>Smooths <paramref name="source"/> using elapsed time of <paramref name="reference"/>.</summary>
    public InterpolatingClock(IFrameBasedClock source, IClock reference)
    {
        _source = source;
        _reference = reference;
        _lastReference = reference.CurrentTime;
    }

    /// <summary>Time for the error to halve, in seconds.</summary>
    public double HalfLife { get; set; } = 0.05;

    /// <summary>Error beyond which the clock jumps to the source.</summary>
    public double JumpThreshold { get; set; } = 0.033;

    /// <inheritdoc />
    public double CurrentTime { get; private set; }

    /// <inheritdoc />
    public bool IsRunning { get; private set; }

    /// <inheritdoc />
    public double ElapsedFrameTime { get; private set; }

    /// <summary>Forgets the history, e.g. after a deliberate restart from the beginning.</summary>
    public void Reset()
    {
        _wasRunning = false;
        CurrentTime = 0;
    }

    /// <inheritdoc />
    public void ProcessFrame()
    {
        _source.ProcessFrame();
        var reference = _reference.CurrentTime;
        var elapsed = Math.Max(0, reference - _lastReference);
        _lastReference = reference;
        var previous = CurrentTime;
        var source = _source.CurrentTime;
        IsRunning = _source.IsRunning;

        if (!IsRunning)
        {
            _wasRunning = false;
        }
        else if (!_wasRunning)
        {
            _wasRunning = true;
            CurrentTime = source;
            _lastSource = source;
            _waitForMove = true;
        }
        else if (_waitForMove)
        {
            if (source != _lastSource)
            {
                _waitForMove = false;
                CurrentTime = Math.Max(CurrentTime, source);
            }
        }
        else
        {
            var proposed = CurrentTime + elapsed;
            var error = source - proposed;
            if (Math.Abs(error) > JumpThreshold)
            {
                CurrentTime = Math.Max(CurrentTime, source);
                _waitForMove = true;
            }
            else
            {
                proposed += error * (1 - Math.Pow(0.5, elapsed / HalfLife));
                CurrentTime = Math.Max(CurrentTime, proposed);
            }
        }
        _lastSource = source;
        ElapsedFrameTime = CurrentTime - previous;
    }
}
