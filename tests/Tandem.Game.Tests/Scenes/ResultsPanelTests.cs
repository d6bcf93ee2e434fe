using Tandem.Engine.UI;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Scores;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;
using Vessmar.Data;

namespace Tandem.Game.Tests.Scenes;

/// <summary>The results panel beyond the four design lines: plain hits, the longest streak, the grade and the best.</summary>
public class ResultsPanelTests
{
    private static string Text(TestGame play, string name) => play.World.Find(name)!.GetComponent<Label>()!.Text;

    [Fact]
    public void The_panel_shows_plain_hits_the_longest_streak_the_grade_and_a_new_best()
    {
        using var play = TestGame.ForLaunch();
        // the hits are reported as the bullets would (a perfect run of three, a plain hit, a perfect hit) before
        // the chart's one note, which then goes by for a miss
        play.UseSong(new MidiChart().Tap(72, 6).Build(), 9, PlaySceneType.PlayCircle);
        play.Open(PlaySceneType.PlayCircle);
        var manager = play.Manager;
        foreach (var perfect in new[] { true, true, true, false, true })
        {
            manager.NoteSuccess(Polarity.Positive, perfect);
        }
        Assert.True(play.PlayToEnd());

        Assert.Equal("Perfect: 4", Text(play, "TextPlayInfoPerfect"));
        Assert.Equal("Great: 1", Text(play, "TextPlayInfoGreat"));
        Assert.Equal("Miss: 1", Text(play, "TextPlayInfoMiss"));
        Assert.Equal("Accuracy: 83%", Text(play, "TextPlayInfoSuccessRate"));
        Assert.Equal("Longest streak: 3", Text(play, "TextPlayInfoStreak"));
        Assert.Equal("C", Text(play, "TextGrade"));
        Assert.Equal("Easy", Text(play, "TextDifficulty"));
        Assert.Equal("Score: " + manager.Score, Text(play, "TextPlayInfoScore"));
        Assert.Equal("Best: " + manager.Score, Text(play, "TextPlayInfoBest"));
        Assert.Equal("New best!", Text(play, "TextNewBest"));
        Assert.Equal(manager.Score, BestScores.Of(play.World).Get(TestGame.SongKey, Difficulty.Easy)!.Score);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(500, false)]
    public void New_best_shows_only_when_the_play_beats_the_best_at_its_difficulty(int earlierBest, bool newBest)
    {
        using var play = TestGame.ForLaunch(autoplay: true);
        GameStore.DifficultyToPlay = Difficulty.Normal;
        BestScores.Of(play.World).Record(TestGame.SongKey, Difficulty.Normal, new PlayResults(1, 1, 0, earlierBest, 1));
        // an easy best far above does not count at another difficulty
        BestScores.Of(play.World).Record(TestGame.SongKey, Difficulty.Easy, new PlayResults(1, 1, 0, 9999, 1));
        play.UseSong(new MidiChart().Tap(84, 5).Tap(85, 5.5).Tap(86, 6).Build(), 9, PlaySceneType.PlayCircle);
        play.Open(PlaySceneType.PlayCircle);

        Assert.True(play.PlayToEnd());

        var score = play.Manager.Score;
        Assert.True(score > 5 && score < 500);
        Assert.Equal(newBest ? "New best!" : "", Text(play, "TextNewBest"));
        Assert.Equal("Best: " + Math.Max(score, earlierBest), Text(play, "TextPlayInfoBest"));
        Assert.Equal("Normal", Text(play, "TextDifficulty"));
    }
}
