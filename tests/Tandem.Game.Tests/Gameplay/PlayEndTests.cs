/*
 * Checks when a play ends and which outcome it reports. The chart's queue and the music decide
 * together: an empty queue lets the music play out and counts as a win, while records left over
 * when the play stops make it a fail. The tests start a play, step frames until the manager has
 * ended or end it themselves, and read the outcome from the log, as the manager's HasEnded does
 * not tell a win from a fail.
 */
using Tandem.Engine.Logging;
using Tandem.Game.Scores;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Gameplay;

public class PlayEndTests
{
    [Fact]
    public void The_shipped_default_song_plays_through_to_a_win_without_input()
    {
        // 1/64 and 1/128 are exact in binary, so adding them up over a whole song gathers no
        // rounding error.
        using var play = TestGame.ForPlay(frameSeconds: 1.0 / 64, fixedSeconds: 1.0 / 128);
        var song = GameStore.SongToPlay;
        var manager = play.StartPlay(song);
        Assert.NotEmpty(play.Queue);

        play.StepUntil(() => manager.HasEnded, song.Music!.Length + 5, "the end of the play");

        // A win needs no hits: misses count only after a first hit, so a play without input ends
        // with 0 of both.
        Assert.Equal((0, 0), (manager.Score, manager.Results.Misses));
        Assert.True(play.World.Logger.Contains(LogLevel.Info, "Copy Notes from the asset..."));
        Assert.True(play.World.Logger.Contains(LogLevel.Info, "Play won"));
    }

    [Fact]
    public void The_play_ends_once_the_queue_is_empty_and_the_music_has_stopped()
    {
        // A chart that is used up long before the music lets the music play out.
        var chart = new MidiChart().Tap(72, 4.0);
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(chart, 8));
        var music = manager._musicPlayer;

        play.StepUntil(() => play.Queue.Count == 0, 5, "the chart being used up");
        var playingFrames = 0;
        // The 20 s bound keeps a play that never ends from looping for ever; the HasEnded check
        // after the loop then fails.
        while (manager.IsPlaying && play.World.Time.Time < 20)
        {
            Assert.True(music.IsPlaying);
            play.Step();
            playingFrames++;
        }

        Assert.True(manager.HasEnded);
        Assert.False(music.IsPlaying);
        Assert.True(music.Time > 7.9f, "the music played out");
        // Over 100 frames between the empty queue and the end show that the empty queue alone did
        // not end the play.
        Assert.True(playingFrames > 100);
        Assert.True(play.World.Logger.Contains(LogLevel.Info, "Play won"));
    }

    [Fact]
    public void Ending_the_play_with_records_left_reports_a_fail_and_launches_nothing_more()
    {
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 5.0).Tap(73, 6.0), 10));
        play.Step(10);

        manager.EndGame();
        // Long enough for the note at 5 s to have been launched, had the play gone on; instead
        // both records stay in the queue.
        play.World.StepSeconds(6);

        Assert.False(manager._musicPlayer.IsPlaying);
        Assert.Equal(2, play.Queue.Count);
        Assert.Empty(play.Notes);
        Assert.True(play.World.Logger.Contains(LogLevel.Info, "Play failed with 2 chart records left"));
    }

    [Fact]
    public void Music_that_ends_before_its_chart_ends_the_play_as_a_fail()
    {
        // audio cut short: the last note is due after the music has stopped, and its clock with it
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 2.0).Tap(72, 12.0), 6));
        play.StepUntil(() => play.Queue.Count == 1, 3, "the first note's launch");
        // One perfect hit gives the play a result worth storing, without which the missing best
        // score at the end would prove little.
        manager.NoteSuccess(Common.Polarity.Positive, true);

        play.StepUntil(() => manager.HasEnded, 8, "the end of the play");

        Assert.Single(play.Queue);
        Assert.True(play.World.Logger.Contains(LogLevel.Warning, "The music ended with 1 chart records still to come"));
        Assert.True(play.World.Logger.Contains(LogLevel.Info, "Play failed with 1 chart records left"));
        // one perfect hit of two notes is no best, nor an S
        Assert.Null(BestScores.Of(play.World).Get(GameStore.SongToPlay.songKey, GameStore.DifficultyToPlay));
    }

    [Fact]
    public void A_play_begun_on_an_empty_chart_is_reported_neither_won_nor_failed()
    {
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 4.0), 2));
        // The song needs a note to be built, so the queue is cleared after the start and Begin is
        // called again to meet an empty chart.
        play.Queue.Clear();
        manager.Begin();

        play.StepUntil(() => manager.HasEnded, 5, "the end of the music");

        Assert.True(play.World.Logger.Contains(LogLevel.Warning, "empty chart"));
        Assert.False(play.World.Logger.Contains(LogLevel.Info, "Play won"));
        Assert.False(play.World.Logger.Contains(LogLevel.Info, "Play failed"));
    }
}
