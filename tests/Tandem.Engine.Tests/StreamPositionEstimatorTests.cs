using Tandem.Engine.Timing;

namespace Tandem.Engine.Tests;

public class StreamPositionEstimatorTests
{
    private const double Period = 0.01875;

    /// <summary>
    /// A device that calls back every period with the position it has played by then, each callback
    /// late by a varying amount: a slow drift that catches up every 50 callbacks, the way a sound
    /// server's requests do, plus seeded random scheduling delay. Up to 8 ms late, never early.
    /// </summary>
    private sealed class JitteryDevice
    {
        private readonly List<(double Time, double Position)> _callbacks = new();
        private int _next;

        public JitteryDevice(int seed, double seconds, Func<double, double> truth, int glitchAt = -1, double glitch = 0)
        {
            var random = new Random(seed);
            for (var i = 1; i * Period < seconds; i++)
            {
                var due = i * Period;
                var late = i % 50 / 50.0 * 0.004 + random.NextDouble() * 0.004;
                _callbacks.Add((due + late, truth(due) + (i == glitchAt ? glitch : 0)));
            }
        }

        /// <summary>The latest callback made by <paramref name="now"/>, if it is new since the last look.</summary>
        public (double Time, double Position)? Latest(double now)
        {
            var seen = _next;
            while (_next < _callbacks.Count && _callbacks[_next].Time <= now)
            {
                _next++;
            }
            return _next > seen ? _callbacks[_next - 1] : null;
        }
    }

    private static List<(double Now, double Estimate)> Run(JitteryDevice device, double seconds, double fps,
        StreamPositionEstimator? estimator = null)
    {
        estimator ??= new StreamPositionEstimator();
        var frames = new List<(double, double)>();
        for (var frame = 1; frame / fps < seconds; frame++)
        {
            var now = frame / fps;
            if (device.Latest(now) is { } update)
            {
                estimator.AddUpdate(update.Position, update.Time);
            }
            if (estimator.HasEstimate)
            {
                frames.Add((now, estimator.PositionAt(now)));
            }
        }
        return frames;
    }

    private static void AssertNeverBackwards(List<(double Now, double Estimate)> frames)
    {
        for (var i = 1; i < frames.Count; i++)
        {
            Assert.True(frames[i].Estimate >= frames[i - 1].Estimate, $"went back at {frames[i].Now:F3} s");
        }
    }

    private static void AssertTracks(List<(double Now, double Estimate)> frames, Func<double, double> truth, double from)
    {
        var errors = frames.Where(f => f.Now >= from).Select(f => f.Estimate - truth(f.Now)).ToList();
        // the callbacks are only ever late, so the estimate sits under the truth by about the least
        // lateness seen, a steady amount that calibration takes up; what must not happen is wandering
        Assert.All(errors, e => Assert.InRange(e, -0.008, 1e-9));
        var mean = errors.Average();
        var rms = Math.Sqrt(errors.Average(e => (e - mean) * (e - mean)));
        Assert.InRange(errors.Max() - errors.Min(), 0, 0.0015);
        Assert.InRange(rms, 0, 0.0005);
    }

    [Theory]
    [InlineData(1, 60.0)]
    [InlineData(2, 60.0)]
    [InlineData(3, 144.0)]
    [InlineData(4, 30.0)]
    public void TracksASteadyStreamFarCloserThanItsCallbacksWander(int seed, double fps)
    {
        var frames = Run(new JitteryDevice(seed, 10, t => t), 10, fps);

        AssertNeverBackwards(frames);
        AssertTracks(frames, t => t, from: 1.0);
        // from the very first update it is no further off than that update's lateness
        Assert.All(frames, f => Assert.InRange(f.Estimate - f.Now, -0.008, 1e-9));
    }

    [Theory]
    [InlineData(0.030)]
    [InlineData(-0.025)]
    public void IgnoresALoneUpdateThatDisagrees(double glitch)
    {
        var frames = Run(new JitteryDevice(5, 6, t => t, glitchAt: 150, glitch: glitch), 6, 60);

        AssertNeverBackwards(frames);
        AssertTracks(frames, t => t, from: 1.0);
    }

    [Fact]
    public void FollowsAJumpAheadWithinAFewCallbacks()
    {
        static double Truth(double t) => t < 3 ? t : t + 0.5;
        var frames = Run(new JitteryDevice(6, 6, Truth), 6, 60);

        AssertNeverBackwards(frames);
        AssertTracks(frames.Where(f => f.Now < 3).ToList(), Truth, from: 1.0);
        // two agreeing callbacks confirm the jump; the window then starts over with them
        foreach (var (now, estimate) in frames.Where(f => f.Now >= 3 + 4 * Period))
        {
            Assert.InRange(estimate - Truth(now), -0.008, 1e-9);
        }
        AssertTracks(frames, Truth, from: 4.2);
    }

    [Fact]
    public void HoldsThroughAStallAndSettlesOnTheLaterPosition()
    {
        // the stream stops for four periods and then plays on from where it stopped
        static double Truth(double t) => t < 3 ? t : Math.Max(3, t - 4 * Period);
        var frames = Run(new JitteryDevice(7, 6, Truth), 6, 60);

        AssertNeverBackwards(frames);
        Assert.All(frames, f => Assert.InRange(f.Estimate - Truth(f.Now), -0.008, 0.1));
        AssertTracks(frames, Truth, from: 4.2);
    }

    [Fact]
    public void RunsAheadOfTheLastUpdateOnlyALittleWhenUpdatesStop()
    {
        var estimator = new StreamPositionEstimator();
        var frames = Run(new JitteryDevice(8, 2, t => t), 2, 60, estimator);
        var last = frames[^1].Estimate;

        var later = estimator.PositionAt(5);

        Assert.InRange(later, last, 2 + estimator.MaxLead);
        Assert.Equal(later, estimator.PositionAt(6));
    }

    [Fact]
    public void StartsOverAfterAReset()
    {
        var estimator = new StreamPositionEstimator();
        Run(new JitteryDevice(9, 3, t => t), 3, 60, estimator);

        estimator.Reset();

        Assert.False(estimator.HasEstimate);
        Assert.Equal(0, estimator.PositionAt(3.5));
        // a restarted stream is back near 0, and the estimate goes there with it
        estimator.AddUpdate(0.02, 10.0);
        Assert.Equal(0.03, estimator.PositionAt(10.01), 9);
    }
}
