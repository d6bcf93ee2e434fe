/*
 * Checks that an MP3's length is worked out from its frames and that a player's clock follows
 * playback, pause, resume and the end of a clip. The player tests share PlaySong, which writes a
 * generated file into the world's data folder, loads it and starts it. Time moves only when a test
 * steps the world, here by 0.01 s a frame.
 */
using Tandem.Engine.Audio;

namespace Tandem.Engine.Tests;

public class AudioTests
{
    [Theory]
    [InlineData(100, false)]
    [InlineData(1, true)]
    public void Mp3LengthComesFromFrameHeaders(int frames, bool withId3)
    {
        var length = Mp3Info.TryGetLength(Mp3Bytes.Frames(frames, withId3));

        Assert.NotNull(length);
        // One frame is 1152 / 44100 s, about 26.1 ms, so 100 frames give about 2.612 s. With the
        // tag in front, the length must still be that of one frame.
        Assert.Equal(frames * 1152 / 44100.0, length!.Value, 9);
    }

    [Fact]
    public void UndecodableDataHasNoLength()
    {
        Assert.Null(Mp3Info.TryGetLength("this is not audio at all, just text"u8));
        Assert.Null(Mp3Info.TryGetLength(ReadOnlySpan<byte>.Empty));
    }

    [Fact]
    public void PlayerClockFollowsSilentDeviceAndHoldsAtTheEnd()
    {
        using var t = new TestWorld(0.01);
        var player = PlaySong(t);

        t.World.StepSeconds(1);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.TimeD, 0.95, 1.001);
        t.World.StepSeconds(3);

        Assert.False(player.IsPlaying);
        // Four seconds have been stepped in all, so a clock that ran on would show about 4.
        Assert.InRange(player.TimeD, 2.5, 2.62);
    }

    [Fact]
    public void PausedPlayerHoldsItsClockAndResumesFromThere()
    {
        using var t = new TestWorld(0.01);
        var player = PlaySong(t);
        t.World.StepSeconds(1);

        player.Pause();
        t.World.Step();
        var held = player.TimeD;
        t.World.StepSeconds(5);
        Assert.True(player.IsPaused);
        Assert.False(player.IsPlaying);
        // The comparison is exact: five seconds of stepping may not move a paused clock at all.
        Assert.Equal(held, player.TimeD);

        player.Resume();
        t.World.StepSeconds(0.5);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.TimeD - held, 0.45, 0.51);
    }

    /// <summary>A player on a song of about 2.61 s of silence, just started.</summary>
    private static AudioPlayer PlaySong(TestWorld t)
    {
        var path = Path.Combine(t.DataPath, "song.mp3");
        File.WriteAllBytes(path, Mp3Bytes.Frames(100));
        var player = t.World.CreateObject("music").AddComponent<AudioPlayer>();
        player.Clip = t.World.Audio.LoadMp3(path);
        player.Play();
        return player;
    }
}
