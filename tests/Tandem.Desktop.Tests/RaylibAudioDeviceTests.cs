/*
 * Plays a silent clip on a real raylib audio device, pauses it after more than a second, and
 * checks that the next Play starts it from the beginning. The two cases differ only in whether
 * Stop comes between Pause and Play.
 */
using System.Diagnostics;
using Raylib_cs;
using Tandem.Desktop.Platform;

namespace Tandem.Desktop.Tests;

/// <summary>Music streams on raylib's own audio device (the sound server's null sink on a test machine).</summary>
public sealed class RaylibAudioDeviceTests
{
    private const int SampleRate = 44100;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_paused_then_stopped_plays_again_from_its_beginning(bool playWithoutStop)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        try
        {
            Assert.True(Raylib.IsAudioDeviceReady(), "no audio device opened: a sound server is needed (a null sink will do)");
            using var device = new RaylibAudioDevice(outputLatency: 0);
            var clip = device.CreateClip("silence", new float[SampleRate * 4], SampleRate);
            device.Play(clip);
            // the device plays in real time: feed it until a good second has gone through
            var deadline = Stopwatch.StartNew();
            // Waiting until 1.2 s puts the paused position well clear of the 0 to 0.2 s accepted
            // after the restart, so a clip that merely resumed would fail.
            while (device.ReportedPosition(clip) < 1.2)
            {
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(20), "the stream did not move");
                device.Update(0);
                Thread.Yield();
            }
            device.Pause(clip);
            Assert.InRange(device.GetPosition(clip), 1.0, 3.0);

            if (!playWithoutStop)
            {
                device.Stop(clip);
            }
            device.Play(clip);
            device.Update(0);

            Assert.True(device.IsPlaying(clip));
            Assert.InRange(device.ReportedPosition(clip), 0, 0.2);
            Assert.InRange(device.GetPosition(clip), 0, 0.2);
        }
        finally
        {
            // The device's using scope ends with the try block, so it is disposed before raylib's
            // audio device closes.
            Raylib.CloseAudioDevice();
        }
    }
}
