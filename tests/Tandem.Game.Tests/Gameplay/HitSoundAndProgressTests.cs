/*
 * Opens the real play scene with a short chart and reads the volumes of the sounds played, the
 * music player and the progress slider. UseSong comes before Open, so the scene finds its song
 * when it starts. The volumes are set through the stored preferences, once before the scene opens
 * and once while it runs.
 */
using Tandem.Engine.UI;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Settings;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Gameplay;

/// <summary>The hit sound at the effects volume, the music at the music volume, and the song-progress bar.</summary>
public class HitSoundAndProgressTests
{
    [Theory]
    [InlineData(70, 0.7f)]
    [InlineData(100, 1f)]
    [InlineData(0, 0f)]
    public void Every_hit_ticks_at_the_effects_volume_and_none_at_zero(int percent, float volume)
    {
        using var play = TestGame.ForLaunch(autoplay: true);
        AudioSettings.SetEffectsVolume(play.World.Preferences, percent);
        play.UseSong(new MidiChart().Tap(72, 5).Tap(73, 5.4).Tap(74, 5.8).Build(), 8, PlaySceneType.PlayCircle);
        play.Open(PlaySceneType.PlayCircle);

        Assert.True(play.PlayToEnd());

        var played = play.Platform.SilentAudio.EffectsPlayed;
        // Three taps under autoplay give three ticks at percent / 100, so 70 becomes 0.7. At 0 the
        // list must be empty: no effect is started, rather than three silent ones.
        Assert.Equal(percent == 0 ? [] : [volume, volume, volume], played);
    }

    [Fact]
    public void The_music_follows_the_music_volume_at_once()
    {
        using var play = TestGame.ForLaunch();
        play.UseSong(new MidiChart().Tap(72, 5).Build(), 8, PlaySceneType.PlayCircle);
        play.Open(PlaySceneType.PlayCircle);
        play.Step();
        Assert.Equal(1f, play.Manager.MusicPlayer.Volume);

        AudioSettings.SetMusicVolume(play.World.Preferences, 35);
        // A single frame has to be enough for the running music to take up the new preference.
        play.Step();

        Assert.Equal(0.35f, play.Manager.MusicPlayer.Volume);
    }

    [Fact]
    public void The_progress_bar_follows_the_music_and_holds_while_paused()
    {
        using var play = TestGame.ForLaunch();
        play.UseSong(new MidiChart().Tap(72, 5).Build(), 8, PlaySceneType.PlayCircle);
        play.Open(PlaySceneType.PlayCircle);
        var bar = play.World.Find("SongProgress")!.GetComponent<Slider>()!;

        play.World.StepSeconds(4);
        var music = play.Manager.MusicPlayer;
        Assert.InRange(music.TimeD, 3.5, 4.2);
        // The bar shows the share of the clip already played, about 0.5 for 4 s of 8. It is
        // compared with the music's own clock, as stepped time matches that only roughly.
        Assert.Equal(music.TimeD / music.Clip!.Length, bar.Value, 5);
        play.World.Find("InGameUi")!.GetComponent<PauseMenu>()!.Pause();
        var held = bar.Value;
        play.World.StepSeconds(2);
        Assert.Equal(held, bar.Value);
    }
}
