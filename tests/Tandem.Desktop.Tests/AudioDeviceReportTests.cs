using Tandem.Desktop.Platform;

namespace Tandem.Desktop.Tests;

/// <summary>The output latency read from raylib's own lines about the device it opened.</summary>
public sealed class AudioDeviceReportTests
{
    [Fact]
    public void The_backends_buffer_over_its_own_sample_rate_is_the_latency()
    {
        // as raylib 5.5 logs them when the device opens on a PulseAudio null sink
        string[] lines =
        [
            "AUDIO: Device initialized successfully",
            "    > Backend:       miniaudio | PulseAudio",
            "    > Format:        32-bit IEEE Floating Point -> 16-bit Signed Integer",
            "    > Channels:      2 -> 2",
            "    > Sample rate:   44100 -> 44100",
            "    > Periods size:  3304",
        ];

        var report = AudioDeviceReport.Parse(lines);

        Assert.Equal(new AudioDeviceReport("miniaudio | PulseAudio", 44100, 3304), report);
        Assert.Equal(3304 / 44100.0, report!.OutputLatency, 12);
    }

    [Theory]
    [InlineData("    > Sample rate:   48000 -> 48000")]
    [InlineData("    > Periods size:  1440")]
    [InlineData("AUDIO: Failed to initialize playback device")]
    public void Without_both_the_rate_and_the_buffer_there_is_no_report(string line)
    {
        Assert.Null(AudioDeviceReport.Parse([line]));
    }
}
