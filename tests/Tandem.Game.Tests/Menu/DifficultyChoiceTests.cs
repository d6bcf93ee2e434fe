/*
 * Drives the difficulty control of song entries in a Home scene wired to the real play scenes.
 * Each test finds an entry by its song key, changes its difficulty with StepDifficulty or
 * ChooseDifficulty, and reads the result from the entry's labels, from the world after a restart
 * or from the play that starts. Note counts are not there at once, so Counts steps the game until
 * the entry has them. The counts are indexed by difficulty, from Super Easy at 0 to Super Hard at
 * 4.
 */
using Tandem.Engine.UI;
using Tandem.Game.Chart;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Menu;
using Tandem.Game.Scenes;
using Tandem.Game.Scores;
using Tandem.Game.Settings;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;
using Vessmar.Data;

namespace Tandem.Game.Tests.Menu;

/// <summary>The difficulty chosen per song in the song menu: shown with its note count, kept across launches,
/// played, and the entry's best score at it.</summary>
public sealed class DifficultyChoiceTests : IDisposable
{
    /// <summary>
    /// A folder name of its own for each test instance keeps stored choices and scores from leaking
    /// between tests.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tandem-difficulty-" + Guid.NewGuid().ToString("N"));
    private readonly TestGame _game;

    public DifficultyChoiceTests()
    {
        // the menu with the real play scenes and the content key, as a launch sets them up
        _game = new TestGameBuilder { DataPath = _data, OwnedFolders = [_data] }.Then(g =>
        {
            g.RegisterScenes();
            GameServices.Connect(g.World);
            PlayScenes.Register(g.World.Scenes);
        }).Build();
        _game.Load(HomeScene.Name);
    }

    public void Dispose()
    {
        _game.Dispose();
    }

    /// <summary>
    /// Looks the entry up afresh on each call. After a Load or Restart the entries are new objects,
    /// so one fetched earlier must not be used again.
    /// </summary>
    private SongSelect Entry(string key) => _game.World.Find("SongListContent")!.GetComponent<LoadSong>()!
        .Entries.Single(e => e.song!.songKey == key);

    /// <summary>
    /// Searches the entry's children and their children, since the difficulty text sits inside its
    /// button; the name has to be unique across both levels.
    /// </summary>
    private string Label(SongSelect entry, string name) =>
        entry.Transform.Children.Select(c => c.GameObject)
            .SelectMany(o => o.Transform.Children.Select(c => c.GameObject).Prepend(o))
            .Single(o => o.Name == name).GetComponent<Label>()!.Text;

    /// <summary>
    /// The index is the difficulty's number, so counts[1] belongs to Easy. The result is a copy
    /// that stays valid when the entry goes away.
    /// </summary>
    private int[] Counts(string key)
    {
        var entry = Entry(key);
        _game.StepUntil(() => entry.NoteCounts is not null);
        return entry.NoteCounts!.ToArray();
    }

    [Fact]
    public void An_entry_starts_on_easy_with_its_note_count_and_steps_through_the_five()
    {
        var counts = Counts("night_ferry");
        var entry = Entry("night_ferry");
        // The expected counts are worked out directly from the song's own note bytes, so the entry
        // is checked against the chart and not against fixed numbers.
        Assert.Equal(NoteCounts.Count(((SongLocal)entry.song!).NotesAsset!.Bytes), counts);
        Assert.Equal("Easy · " + counts[1], Label(entry, "ButtonDifficultyText"));

        // Easy is 1, so the first step reaches Super Easy at 0 and the second has nowhere to go.
        // Of the six steps up, four reach Super Hard at 4 and the last two change nothing.
        entry.StepDifficulty(-1);
        entry.StepDifficulty(-1);
        Assert.Equal("Super Easy · " + counts[0], Label(entry, "ButtonDifficultyText"));
        for (var i = 0; i < 6; i++)
        {
            entry.StepDifficulty(1);
        }
        Assert.Equal("Super Hard · " + counts[4], Label(entry, "ButtonDifficultyText"));
        // harder difficulties hold more notes
        Assert.Equal(counts.Order(), counts);
    }

    [Fact]
    public void The_choice_is_kept_per_song_across_launches_and_played()
    {
        Entry("night_ferry").ChooseDifficulty(Difficulty.Advanced);
        _game.Restart();
        _game.Load(HomeScene.Name);
        var counts = Counts("night_ferry");
        var entry = Entry("night_ferry");
        Assert.Equal(Difficulty.Advanced, entry.Difficulty);
        // A song that was never changed stays on Easy, so the choice is stored under its song and
        // not for the whole menu.
        Assert.Equal(Difficulty.Easy, Entry("paper_boats").Difficulty);

        entry.OnPlay();
        _game.StepUntil(() => GameManager.Instance is { IsPlaying: true });

        Assert.Equal(Difficulty.Advanced, GameStore.DifficultyToPlay);
        // The number of notes loaded for play equals the count the menu showed for that
        // difficulty, so both must divide the chart in the same way.
        Assert.Equal(counts[(int)Difficulty.Advanced], NoteReader.Instance!.NoteSet.Count);
    }

    [Fact]
    public void The_best_line_follows_the_chosen_difficulty()
    {
        var entry = Entry("tidewater");
        Assert.Equal("No best yet", Label(entry, "TextBest"));
        // Recorded for Normal only, while the entry stands on Easy. The line changes once Normal
        // is chosen and goes back to "No best yet" on Easy.
        BestScores.Of(_game.World).Record("tidewater", Difficulty.Normal, new PlayResults(10, 9, 4, 120, 7));

        entry.ChooseDifficulty(Difficulty.Normal);
        Assert.Equal("Best 120 · C", Label(entry, "TextBest"));
        entry.ChooseDifficulty(Difficulty.Easy);
        Assert.Equal("No best yet", Label(entry, "TextBest"));
    }

    [Fact]
    public void The_steps_pass_over_a_difficulty_without_notes_and_the_middle_goes_round()
    {
        // a song of the player's own, cached, whose note file has nothing in the Normal band
        var chart = new MidiChart().Tap(60, 5).Tap(72, 5).Tap(96, 5).Tap(120, 5);
        // The key ties the three files together: no_normal.bin, no_normal.mp3 and the line in the
        // song list. All must be in place before Home is loaded again, because that is when the
        // list is read.
        File.WriteAllBytes(Path.Combine(_data, "no_normal.bin"), Vessmar.Content.CryptoHelper.EnCryptContentFile(chart.Build()));
        SilentMp3.Write(Path.Combine(_data, "no_normal.mp3"), 8);
        File.WriteAllText(Path.Combine(_data, HomeScene.CustomSongsFileName + ".txt"), "no_normal\tNo Normal\tTests\t8\tPlayCircle\n");
        _game.Load(HomeScene.Name);
        var counts = Counts("no_normal");
        // The four taps fall one into each of the other bands, which leaves index 2, Normal, at
        // zero.
        Assert.Equal([1, 1, 0, 1, 1], counts);
        var entry = Entry("no_normal");

        // From Easy at 1, a step up passes the empty 2 and lands on Advanced at 3, and a step down
        // passes it again. With wrap, a step up from Super Hard at 4 goes round to Super Easy at
        // 0; without it, a step down from 0 stays there.
        entry.StepDifficulty(1);
        Assert.Equal(Difficulty.Advanced, entry.Difficulty);
        entry.StepDifficulty(-1);
        Assert.Equal(Difficulty.Easy, entry.Difficulty);
        entry.ChooseDifficulty(Difficulty.SuperHard);
        entry.StepDifficulty(1, wrap: true);
        Assert.Equal(Difficulty.SuperEasy, entry.Difficulty);
        entry.StepDifficulty(-1);
        Assert.Equal(Difficulty.SuperEasy, entry.Difficulty);
    }

    [Theory]
    [InlineData("SuperEasy", Difficulty.SuperEasy)]
    [InlineData("superhard", Difficulty.SuperHard)]
    [InlineData("Super Hard", Difficulty.SuperHard)]
    [InlineData("normal", Difficulty.Normal)]
    [InlineData("ADVANCED", Difficulty.Advanced)]
    public void Difficulty_names_read_in_any_case(string name, Difficulty expected)
    {
        // Blanks inside the name are ignored as well as case, so "Super Hard" and "superhard" read
        // alike.
        Assert.True(DifficultyChoice.TryParse(name, out var difficulty));
        Assert.Equal(expected, difficulty);
    }

    [Theory]
    [InlineData("NUM_TYPE")]
    [InlineData("5")]
    [InlineData("1")]
    [InlineData("Expert")]
    [InlineData("")]
    public void Other_names_are_no_difficulty(string name)
    {
        // Enum.TryParse would accept digits such as "1", so the parser has to turn numbers away,
        // even those that match a difficulty.
        Assert.False(DifficultyChoice.TryParse(name, out _));
    }
}
