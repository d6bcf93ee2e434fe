/*
 * Checks the clock that smooths a coarse audio position with the help of a steady reference clock.
 * Make wires a LaggyDevice, through a FramedClock, and a ReferenceClock into the clock under test.
 * Frame then plays one frame by moving the reference and, unless told otherwise, the device,
 * before the clock processes them. The tests compare the result with the device's true position,
 * which the clock itself is not given.
 */
using Tandem.Engine.Timing;

namespace Tandem.Engine.Tests;

public class InterpolatingClockTests
{
    /// <summary>A device that reports its true position only in 40 ms steps, like a streaming buffer.</summary>
    private sealed class LaggyDevice : IClock
    {
        public double TruePosition { get; set; }

        public bool IsRunning { get; set; } = true;

        public double Step { get; set; } = 0.04;

        /// <summary>
        /// Rounds down to a whole step: a true position of 0.1 s reads as 0.08 s, and stays there
        /// until 0.12 s is reached.
        /// </summary>
        public double CurrentTime => Math.Floor(TruePosition / Step) * Step;
    }

    private sealed class ReferenceClock : IClock
    {
        public double CurrentTime { get; set; }

        public bool IsRunning => true;
    }

    private static (LaggyDevice Device, ReferenceClock Reference, InterpolatingClock Clock) Make()
    {
        var device = new LaggyDevice();
        var reference = new ReferenceClock();
        return (device, reference, new InterpolatingClock(new FramedClock(device), reference));
    }

    private static void Frame(LaggyDevice device, ReferenceClock reference, InterpolatingClock clock, double dt, bool advanceDevice = true)
    {
        // Both sources must move before ProcessFrame, or the clock would work from the previous
        // frame's values. The reference runs on even while the device stands still, which the
        // holding tests depend on.
        reference.CurrentTime += dt;
        if (advanceDevice && device.IsRunning)
        {
            device.TruePosition += dt;
        }
        clock.ProcessFrame();
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    public void RunsMonotonicallyAndStaysCloseToTruePosition(double dt)
    {
        var (device, reference, clock) = Make();
        var last = 0.0;
        var maxError = 0.0;
        for (var i = 0; i < (int)(5 / dt); i++)
        {
            Frame(device, reference, clock, dt);
            Assert.True(clock.CurrentTime >= last, $"went back at frame {i}");
            last = clock.CurrentTime;
            // The first half second is left out of the error, as the clock may still be settling;
            // the check against going backwards covers it too.
            if (reference.CurrentTime > 0.5)
            {
                maxError = Math.Max(maxError, Math.Abs(clock.CurrentTime - device.TruePosition));
            }
        }
        Assert.True(maxError < 0.033, $"error {maxError}");
        // a coarse reading alone would be up to 40 ms behind; the smoothed clock is closer on average
        Assert.True(Math.Abs(clock.CurrentTime - device.TruePosition) < 0.04);
    }

    [Fact]
    public void HoldsAtStartUntilDeviceMovesThenJumpsOnLargeError()
    {
        var (device, reference, clock) = Make();
        // the device reports 0 for the first second while the stream starts
        for (var i = 0; i < 60; i++)
        {
            // Only the reference moves here. A clock that trusted it alone would be a second ahead
            // by the time the sound starts.
            Frame(device, reference, clock, 1.0 / 60, advanceDevice: false);
            Assert.Equal(0, clock.CurrentTime);
        }
        for (var i = 0; i < 30; i++)
        {
            Frame(device, reference, clock, 1.0 / 60);
        }
        // a seek forward by two seconds: the clock jumps rather than crawls
        device.TruePosition += 2;
        Frame(device, reference, clock, 1.0 / 60);
        // The true position is now 0.5 + 2 + 1/60, about 2.517 s, which the device reports as 2.48
        // s. The clock must land on that reported value within this one frame.
        Assert.Equal(device.CurrentTime, clock.CurrentTime, 9);
    }

    [Fact]
    public void HoldsWhenStoppedEvenIfTheDeviceReportsZero()
    {
        var (device, reference, clock) = Make();
        for (var i = 0; i < 120; i++)
        {
            Frame(device, reference, clock, 1.0 / 60);
        }
        var atStop = clock.CurrentTime;
        device.IsRunning = false;
        // After about two seconds of play the device stops and reads 0, as if its stream had been
        // reset. The clock must neither follow it back nor run on with the reference.
        device.TruePosition = 0;

        for (var i = 0; i < 30; i++)
        {
            Frame(device, reference, clock, 1.0 / 60);
        }

        Assert.Equal(atStop, clock.CurrentTime);
        Assert.False(clock.IsRunning);
    }

    [Fact]
    public void OffsetClockAddsCalibration()
    {
        var reference = new ReferenceClock { CurrentTime = 1.5 };
        Assert.Equal(1.45, new OffsetClock(reference, -0.05).CurrentTime, 9);
    }
}
