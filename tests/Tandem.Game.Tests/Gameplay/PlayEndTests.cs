using Tandem.Engine.Logging;
using Tandem.Game.Common;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Gameplay;

public class PlayEndTests
{
    [Fact]
    public void The_shipped_default_song_plays_through_to_a_win_without_input()
    {
        using var play = new PlayWorld(frameSeconds: 1.0 / 64, fixedSeconds: 1.0 / 128);
        var song = GameStore.SongToPlay;
        var manager = play.StartPlay(song);
        var records = play.Queue.Count;
        Assert.True(records > 0);

        play.StepUntil(() => manager._gameState == GameState.Ended, song.Music!.Length + 5, "the end of the play");

        Assert.Empty(play.Queue);
        Assert.Equal(0, manager.Score);
        Assert.True(play.World.Logger.Contains(LogLevel.Info, "Copy Notes from the asset..."));
        Assert.True(play.World.Logger.Contains(LogLevel.Info, "won"));
    }
}
