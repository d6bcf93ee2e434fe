/*
 * Checks how the world's frame time follows the music. A player with PacesTime set makes scaled
 * time move by what the audio device has played, while unscaled time keeps the platform's own
 * frames. The tests take a clip and player from Music, set the player up, start it, step a
 * headless world by fixed frames and compare the clocks. The last test steps in the same way to
 * check sequences whose start is delayed or brought forward.
 */
using System.Numerics;
using Tandem.Engine.Audio;
using Tandem.Engine.Tweens;

namespace Tandem.Engine.Tests;

/// <summary>The heard music clock, frames paced by it, and tweens that start late or early.</summary>
public class PacedTimeTests
{
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.060, 0.0)]
    [InlineData(0.060, 0.1)]
    [InlineData(0.0, -0.025)]
    public void The_player_clock_is_the_device_position_less_its_output_latency_plus_the_offset(double latency, double offset)
    {
        using var t = new TestWorld(1.0 / 100);
        t.Platform.SilentAudio.OutputLatency = latency;
        // hidden latency is the player's to find: the clock never sees it
        t.Platform.SilentAudio.HiddenLatency = 0.040;
        var (player, clip) = Music(t);
        player.Offset = offset;
        player.Play();

        t.World.StepSeconds(1);

        // With latency 0.060 and offset 0.1 the clock reads 0.04 s ahead of the device; with
        // offset -0.025 alone it reads 0.025 s behind.
        Assert.Equal(t.World.Audio.GetPosition(clip) - latency + offset, player.TimeD, 9);
    }

    [Fact]
    public void Through_a_stall_a_pacing_player_makes_the_frame_as_long_as_the_music_moved()
    {
        using var t = new TestWorld(1.0 / 100);
        var (player, clip) = Music(t);
        player.PacesTime = true;
        player.Play();
        t.World.StepSeconds(0.5);
        // The stall is set for the current moment, so the very next Step is the one that takes 0.3
        // s longer.
        t.Platform.StallAt = t.World.Time.UnscaledTime;
        t.Platform.StallSeconds = 0.3;

        var before = t.World.Audio.GetPosition(clip);
        var time = t.World.Time.Time;
        t.World.Step();

        // the platform cut the frame to its longest, the device played on, and the frame follows the device
        Assert.Equal(HeadlessPlatformMax, t.World.Time.UnscaledDeltaTime, 9);
        // 0.31 s is the 0.3 s stall plus the usual 0.01 s frame.
        Assert.Equal(0.31, t.World.Audio.GetPosition(clip) - before, 9);
        Assert.Equal(0.31, t.World.Time.DeltaTime, 9);
        Assert.Equal(time + 0.31, t.World.Time.Time, 9);
    }

    [Fact]
    public void Without_a_pacing_player_a_stalled_frame_is_cut_and_the_music_runs_ahead_of_it()
    {
        using var t = new TestWorld(1.0 / 100);
        var (player, clip) = Music(t);
        player.Play();
        t.World.StepSeconds(0.5);
        t.Platform.StallAt = t.World.Time.UnscaledTime;
        t.Platform.StallSeconds = 0.3;

        var before = t.World.Audio.GetPosition(clip);
        t.World.Step();

        // Scaled time gets the cut frame here, so it falls behind the music by 0.31 s less that
        // maximum.
        Assert.Equal(HeadlessPlatformMax, t.World.Time.DeltaTime, 9);
        Assert.Equal(0.31, t.World.Audio.GetPosition(clip) - before, 9);
    }

    [Fact]
    public void A_pacing_players_clock_set_back_holds_the_frames_until_it_has_come_round_again()
    {
        using var t = new TestWorld(1.0 / 100);
        var (player, _) = Music(t);
        player.PacesTime = true;
        player.Play();
        t.World.StepSeconds(0.5);
        var time = t.World.Time.Time;

        // the music is now heard 80 ms later than before
        player.Offset = -0.08;
        // Eight frames of 10 ms give back the 80 ms the clock lost; until then scaled time stands
        // still instead of running backwards.
        t.World.StepSeconds(0.08);
        Assert.Equal(time, t.World.Time.Time, 6);

        t.World.StepSeconds(0.05);
        Assert.Equal(time + 0.05, t.World.Time.Time, 6);
    }

    [Fact]
    public void A_stopped_pacing_player_holds_time_and_frame_counts_go_on()
    {
        using var t = new TestWorld(1.0 / 100);
        var (player, _) = Music(t);
        player.PacesTime = true;
        player.Play();
        t.World.StepSeconds(0.5);
        player.Stop();
        // One step passes before the readings, so the frame right after Stop is not part of the
        // comparison.
        t.World.Step();

        var time = t.World.Time.Time;
        var frames = t.World.Time.UnscaledTime;
        t.World.StepSeconds(1);

        Assert.Equal(time, t.World.Time.Time, 9);
        Assert.Equal(frames + 1, t.World.Time.UnscaledTime, 6);
    }

    [Theory]
    // positive: waits; negative: starts that far in
    [InlineData(0.3, 0.5, 0.2)]
    [InlineData(-0.3, 0.5, 0.8)]
    [InlineData(0.0, 0.5, 0.5)]
    public void A_delayed_sequence_starts_when_its_delay_is_served(double delay, double stepped, double expectedElapsed)
    {
        using var t = new TestWorld(0.1);
        var obj = t.World.CreateObject("o");
        var points = new[] { Vector3.Zero, new Vector3(10, 0, 0) };
        // The path is 10 units in 10 s at even speed, so X equals the elapsed seconds: five frames
        // of 0.1 s less a delay of 0.3 give 0.2 for both.
        var sequence = new Sequence(obj).Append(obj.Transform.LocalPath(points, 10).SetEase(Ease.Linear));
        sequence.SetDelay(delay);

        t.World.StepSeconds(stepped);

        Assert.Equal(expectedElapsed, sequence.Elapsed, 9);
        Assert.Equal((float)expectedElapsed, obj.Transform.LocalPosition.X, 4);
    }

    private static double HeadlessPlatformMax => Hosting.HeadlessPlatform.MaxStalledFrame;

    /// <summary>
    /// Returns the player not yet started, so that a test can set Offset or PacesTime before Play.
    /// </summary>
    private static (AudioPlayer Player, AudioClip Clip) Music(TestWorld t)
    {
        var path = Path.Combine(t.DataPath, "song.mp3");
        Directory.CreateDirectory(t.DataPath);
        File.WriteAllBytes(path, Mp3Bytes.Frames(200)); // about 5.2 s
        var clip = t.World.Audio.LoadMp3(path)!;
        var player = t.World.CreateObject("music").AddComponent<AudioPlayer>();
        player.Clip = clip;
        return (player, clip);
    }
}
