/*
 * Exercises the best scores file through real files in the test game's data folder. A test records
 * scores through one BestScores and then builds another on the same path, so what it reads back
 * has come from disk. Damaged contents are planted before the first read, and the grade rules are
 * checked directly on PlayResults.
 */
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;
using Tandem.Game.Gameplay;
using Tandem.Game.Scores;
using Tandem.Game.Tests.Support;
using Vessmar.Data;

namespace Tandem.Game.Tests.Scores;

/// <summary>The best scores file: kept per song and difficulty, written whole, and set aside when damaged.</summary>
public sealed class BestScoresTests : IDisposable
{
    private readonly TestGame _game = new TestGameBuilder().Build();

    private World World => _game.World;

    private string FilePath => World.DataFolder.Combine(BestScores.FileName);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A new instance has no memory of earlier records, which makes it stand for a restart of the
    /// game. It shares the logger, so warnings from each instance can be checked in one place.
    /// </summary>
    private BestScores NewLaunch() => new(FilePath, World.Logger);

    [Fact]
    public void A_best_is_kept_per_song_and_difficulty_and_only_a_higher_score_beats_it()
    {
        var bests = NewLaunch();
        // A score of 200 and an equal 230 both fail to replace 230, the other difficulty keeps its
        // own best, and a score of 0 is refused even where no best exists.
        Assert.True(bests.Record("a", Difficulty.Easy, new PlayResults(20, 20, 0, 230, 20)));
        Assert.False(bests.Record("a", Difficulty.Easy, new PlayResults(20, 18, 0, 200, 12)));
        Assert.False(bests.Record("a", Difficulty.Easy, new PlayResults(20, 19, 0, 230, 15)));
        Assert.True(bests.Record("a", Difficulty.Normal, new PlayResults(30, 10, 10, 90, 4)));
        Assert.False(bests.Record("b", Difficulty.Easy, new PlayResults(0, 0, 0, 0, 0)));

        var read = NewLaunch();
        Assert.Equal(new BestScore(230, 100, Grade.S), read.Get("a", Difficulty.Easy));
        // 30 hits and 10 misses are 30 of 40 notes, so 75 percent and a C.
        Assert.Equal(new BestScore(90, 75, Grade.C), read.Get("a", Difficulty.Normal));
        Assert.Null(read.Get("a", Difficulty.Advanced));
        Assert.Null(read.Get("b", Difficulty.Easy));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var bests = NewLaunch();
        // a temporary file left by a write that was cut short is not the file and is not read
        File.WriteAllText(FilePath + ".0123.tmp", "{\"version\":1,\"sc");
        // The scores rise, so each record beats the one before it under the same key. "song2"
        // takes scores 2, 5 and so on up to 20, which leaves it with 200.
        for (var score = 1; score <= 20; score++)
        {
            bests.Record("song" + score % 3, Difficulty.Easy, new PlayResults(score, score, 0, score * 10, score));
        }

        Assert.Equal(new BestScore(200, 100, Grade.S), NewLaunch().Get("song2", Difficulty.Easy));
        // Only the planted file remains: the saves removed their own temporary files and left this
        // one alone.
        Assert.Equal([FilePath + ".0123.tmp"], Directory.GetFiles(World.DataFolder.Path, "*.tmp"));
        Assert.DoesNotContain(World.Logger.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// One bad entry condemns the whole file: an unknown difficulty, an unknown grade or a negative
    /// score counts as damage just as broken JSON does.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"scores\":[{\"song\":\"a\",\"difficulty\":\"Easy\",\"sco")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":1,\"scores\":[{\"song\":\"a\",\"difficulty\":\"Expert\",\"score\":5,\"accuracy\":50,\"grade\":\"D\"}]}")]
    [InlineData("{\"version\":1,\"scores\":[{\"song\":\"a\",\"difficulty\":\"Easy\",\"score\":5,\"accuracy\":50,\"grade\":\"Z\"}]}")]
    [InlineData("{\"version\":1,\"scores\":[{\"song\":\"a\",\"difficulty\":\"Easy\",\"score\":-5,\"accuracy\":50,\"grade\":\"D\"}]}")]
    public void A_damaged_file_is_moved_aside_and_bests_start_afresh(string content)
    {
        File.WriteAllText(FilePath, content);

        var bests = NewLaunch();

        Assert.Null(bests.Get("a", Difficulty.Easy));
        // The content is kept unchanged under the new name, so nothing the player had is lost.
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        Assert.False(File.Exists(FilePath));
        Assert.True(World.Logger.Contains(LogLevel.Warning, "moved to best-scores.json.damaged"));
        // the next best writes a good file again
        Assert.True(bests.Record("a", Difficulty.Easy, new PlayResults(1, 1, 0, 2, 1)));
        Assert.Equal(2, NewLaunch().Get("a", Difficulty.Easy)!.Score);
    }

    /// <summary>
    /// Accuracy is hits over hits plus misses: 19 of 20 is 95 percent and an A even with no
    /// perfects, 18 and 17 of 20 give B, 80 and 70 percent give C, and 69 gives D. Ten hits with
    /// nine perfects are 100 percent but still an A, and a play without notes is a D.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0, Grade.S)]
    [InlineData(10, 9, 0, Grade.A)]
    [InlineData(19, 0, 1, Grade.A)]
    [InlineData(18, 18, 2, Grade.B)]
    [InlineData(17, 17, 3, Grade.B)]
    [InlineData(16, 16, 4, Grade.C)]
    [InlineData(7, 7, 3, Grade.C)]
    [InlineData(69, 69, 31, Grade.D)]
    [InlineData(0, 0, 0, Grade.D)]
    public void Grades_follow_accuracy_and_S_takes_every_note_perfect(int hits, int perfect, int misses, Grade grade)
    {
        Assert.Equal(grade, new PlayResults(hits, perfect, misses, 0, 0).Grade);
    }
}
