/*
 * Runs the song menu against a real CustomSongs.txt in a test data folder and compares what the
 * file holds with what the list, form and info panel show. A test that needs an existing file
 * writes it before OpenHome, which reads it into entries, and then saves or removes through the
 * list or its controls. A song is one line of key, title, artist, duration and scene, separated by
 * tabs. Four shipped songs come ahead of the custom ones, so Skip(4) and the totals of 4, 5 and 6
 * all rest on that number.
 */
using System.Text;
using Tandem.Engine.Logging;
using Tandem.Game.Common;
using Tandem.Game.Menu;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Menu;

public sealed class CustomSongsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so no test sees
    /// another's song list, and Dispose ends the game after it.
    /// </summary>
    private readonly TestGame _home = TestGame.ForSongList();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void ShippedSongsComeByDifficultyThenDurationAndShowTheirFields()
    {
        _home.OpenHome();

        // Difficulty outranks duration: Long One comes before Hard One, and duration only decides
        // between songs of equal difficulty.
        Assert.Equal(["Opening Song", "Short One", "Long One", "Hard One"], _home.Entries.Select(e => e.song!.title));
        Assert.IsType<SongVessmar>(_home.Entry("Hard One").song);
        var entry = _home.Entry("Short One").GameObject;
        Assert.Equal("Short One", Label(entry, "TextTitle"));
        Assert.Equal("By Artist of Short One", Label(entry, "TextArtist"));
        // The record holds seconds and the label shows minutes: 75 seconds read 1:15.
        Assert.Equal("1:15", Label(entry, "TextDuration"));
    }

    [Fact]
    public void SavingWithEmptyFieldsWritesTheDefaultsAndListsTheSongLast()
    {
        _home.OpenHome();

        Assert.True(_home.List.SaveSong("abc", "", "", "", ""));

        // Only the key is required. An empty title or artist is written as a single blank, an
        // empty duration as 0 and an empty scene as PlayCircleOverlap, so the line still has its
        // five fields.
        Assert.Equal("abc\t \t \t0\tPlayCircleOverlap\n", File.ReadAllText(_home.CustomSongsPath));
        var song = Assert.IsType<SongVessmar>(_home.Entries[^1].song);
        Assert.Equal(("abc", " ", " ", 0, PlaySceneType.PlayCircleOverlap),
            (song.songKey, song.title, song.artist, song.duration, song.scene));
        Assert.Equal(5, _home.Entries.Count);
    }

    /// <summary>
    /// The key also names the song's files in the data folder, so separators and ".." are refused.
    /// Tabs and line breaks would split a record in the file, and the duration must be a whole
    /// number that is not negative. The last column is only a part of the message, enough to tell
    /// the reasons apart.
    /// </summary>
    [Theory]
    [InlineData("", "Title", "60", "enter the song's key")]
    [InlineData("../a", "Title", "60", "The key")]
    [InlineData("a\\b", "Title", "60", "The key")]
    [InlineData("..", "Title", "60", "The key")]
    [InlineData("abc", "Two\tparts", "60", "tabs or line breaks")]
    [InlineData("abc", "Two\nlines", "60", "tabs or line breaks")]
    [InlineData("abc", "Title", "1.5", "whole number")]
    [InlineData("abc", "Title", "-3", "whole number")]
    [InlineData("abc", "Title", "ninety", "whole number")]
    public void ARefusedSaveWritesNothingAndSaysWhyInTheForm(string key, string title, string duration, string why)
    {
        _home.OpenHome();

        Assert.False(_home.List.SaveSong(key, title, "Artist", duration, "PlayDiamond"));

        // The file did not exist before, so its absence shows that the refusal came ahead of any
        // writing.
        Assert.False(File.Exists(_home.CustomSongsPath));
        Assert.Equal(4, _home.Entries.Count);
        Assert.Contains(why, _home.Text("FormMessage").Text);
    }

    [Fact]
    public void TheFormsSaveButtonReadsItsFieldsAndTheFigure()
    {
        _home.OpenHome();
        Field("InputSongKey").Text = "night_drive";
        Field("InputTitle").Text = "Night Drive";
        Field("InputArtist").Text = "Nobody";
        Field("InputDuration").Text = "61";
        var figure = _home.World.Find("DropdownScene")!.GetComponent<Engine.UI.Dropdown>()!;
        // the choice reads as the figure's name, and the file keeps the scene
        Assert.Equal("Two Rectangles", figure.Options[0]);
        // Looked up by its shown name, so the test does not depend on where Eclipse stands in the
        // options; the saved line below has PlayEclipse.
        figure.Value = figure.Options.IndexOf("Eclipse");

        _home.World.Find("ButtonSave")!.GetComponent<Engine.UI.Button>()!.Click();

        Assert.Equal("night_drive\tNight Drive\tNobody\t61\tPlayEclipse\n", File.ReadAllText(_home.CustomSongsPath));
        Assert.Equal("1:01", Label(_home.Entries[^1].GameObject, "TextDuration"));
        // cleared for the next song
        Assert.All(new[] { "InputSongKey", "InputTitle", "InputArtist", "InputDuration" }, f => Assert.Equal("", Field(f).Text));
        // The figure goes back to Circle Overlap, the same scene that a save with an empty scene
        // field writes.
        Assert.Equal("Circle Overlap", figure.SelectedText);
    }

    [Fact]
    public void ARefusedFormKeepsWhatWasTyped()
    {
        _home.OpenHome();
        Field("InputTitle").Text = "No key yet";

        _home.World.Find("ButtonSave")!.GetComponent<Engine.UI.Button>()!.Click();

        // Saving failed for want of a key, and only a successful save clears the fields, so the
        // player can add the key without typing the title again.
        Assert.Equal("No key yet", Field("InputTitle").Text);
        Assert.False(File.Exists(_home.CustomSongsPath));
    }

    [Fact]
    public void SavingAKeyAgainReplacesItsLineAndItsEntry()
    {
        // a hand-edited file: the key twice, and a line the reader skips, which stays as it was
        File.WriteAllText(_home.CustomSongsPath, "dup\tOld\tA\t5\tPlayCircle\nkeep\tKeep\tB\t6\tPlaySquare\nbroken line\ndup\tOlder\tA\t5\tPlayCircle\n");
        _home.OpenHome();

        // The new record takes the place of the first "dup" line and the later "dup" line goes, so
        // the key is left once and "keep" stays second. The unreadable line is carried over as
        // text, although it has no entry.
        Assert.True(_home.List.SaveSong("dup", "New", "C", "7", "PlayDiamond"));
        _home.World.Step();

        Assert.Equal("dup\tNew\tC\t7\tPlayDiamond\nkeep\tKeep\tB\t6\tPlaySquare\nbroken line\n", File.ReadAllText(_home.CustomSongsPath));
        Assert.Equal([("dup", "New", 7), ("keep", "Keep", 6)],
            _home.Entries.Skip(4).Select(e => (e.song!.songKey, e.song.title, e.song.duration)));
        Assert.Equal("New", Label(_home.Entries[4].GameObject, "TextTitle"));
        Assert.Contains("Updated", _home.Text("FormMessage").Text);
        // The pattern would also match a backup or half-written copy beside the song file; none
        // may be left after the save.
        Assert.Equal(["CustomSongs.txt"], Directory.GetFiles(_home.DataPath, "CustomSongs*").Select(Path.GetFileName));
    }

    [Fact]
    public void ASongSavedWithoutTitleOrArtistShowsItsKeyAndNoByLineInTheListAndTheInfoPanel()
    {
        _home.OpenHome();
        Assert.True(_home.List.SaveSong("night_drive", "", "", "", ""));
        var entry = _home.Entries[^1];

        // Both fields were stored as a blank. The title label falls back to the key, and the
        // artist label stays empty instead of showing "By" with nothing after it.
        Assert.Equal(("night_drive", ""), (Label(entry.GameObject, "TextTitle"), Label(entry.GameObject, "TextArtist")));
        // PreviewSong takes its song from GameStore.SongToPlay, so that has to be set before the
        // call.
        GameStore.SongToPlay = entry.song!;
        _home.World.Find(SongSelect.MusicInfoName)!.GetComponent<MainSongPreview>()!.PreviewSong();
        Assert.Equal(("night_drive", ""), (_home.Text("MusicInfoTitle").Text, _home.Text("MusicInfoArtist").Text));
    }

    [Fact]
    public void ReplacingTheSongInTheInfoPanelShowsItsNewTitleAndArtistThere()
    {
        File.WriteAllText(_home.CustomSongsPath, "dup\tOld\tA\t5\tPlayCircle\n");
        _home.OpenHome();
        GameStore.SongToPlay = _home.Entry("Old").song!;
        _home.World.Find(SongSelect.MusicInfoName)!.GetComponent<MainSongPreview>()!.PreviewSong();

        Assert.True(_home.List.SaveSong("dup", "New", "C", "7", "PlayDiamond"));

        // Nothing calls PreviewSong again after the save: SaveSong itself has to refresh the panel
        // when the replaced song is the one shown there.
        Assert.Equal(("New", "By C"), (_home.Text("MusicInfoTitle").Text, _home.Text("MusicInfoArtist").Text));
        // and what plays next is the new record
        Assert.Same(_home.Entry("New").song, GameStore.SongToPlay);
    }

    [Fact]
    public void ASaveThatCannotBeWrittenSaysSoAndListsNothing()
    {
        // A directory with the file's name makes the write fail on any platform, with no need to
        // change permissions.
        Directory.CreateDirectory(_home.CustomSongsPath); // the file's place is taken
        _home.OpenHome();

        Assert.False(_home.List.SaveSong("abc", "Title", "A", "5", "PlayCircle"));

        Assert.Equal(4, _home.Entries.Count);
        Assert.Contains("could not be saved", _home.Text("FormMessage").Text);
        // GetFiles leaves out directories, so the blocking one is not counted, and an empty result
        // means the failed save left no partial file behind.
        Assert.Empty(Directory.GetFiles(_home.DataPath, "CustomSongs*"));
    }

    [Fact]
    public void RemovingACustomSongAsksFirstThenTakesItsLineEntryAndFiles()
    {
        File.WriteAllText(_home.CustomSongsPath, "gone\tGone\tA\t5\tPlayCircle\nstays\tStays\tB\t6\tPlaySquare\n");
        // The audio and note files are named after the key. The pair for "stays" is there to show
        // that removal touches only the files of the chosen song.
        foreach (var file in new[] { "gone.mp3", "gone.bin", "stays.mp3", "stays.bin" })
        {
            File.WriteAllBytes(Path.Combine(_home.DataPath, file), [1, 2, 3]);
        }
        _home.OpenHome();
        var world = _home.World;
        var entry = _home.Entry("Gone");
        var popup = world.Find(RemoveSongPopup.PanelName)!;
        Assert.False(_home.Entry("Opening Song").IsCustom);
        // A shipped song's entry still has the button object, but scaled to zero width, so there
        // is nothing to see or press.
        Assert.Equal(0f, Button(_home.Entry("Opening Song").GameObject, "ButtonRemove").Transform.LocalScale.X);

        Button(entry.GameObject, "ButtonRemove").Click();
        Assert.True(world.Panels.IsOpen(popup));
        Assert.Contains("Gone", _home.Text("RemoveSongInfo").Text);
        // Cancelling must close the popup and change nothing: the four shipped and two custom
        // entries are still six.
        world.Find("ButtonRemoveCancel")!.GetComponent<Engine.UI.Button>()!.Click();
        Assert.False(world.Panels.IsOpen(popup));
        Assert.Equal(6, _home.Entries.Count);

        Button(entry.GameObject, "ButtonRemove").Click();
        world.Find("ButtonRemoveConfirm")!.GetComponent<Engine.UI.Button>()!.Click();
        world.Step();

        Assert.False(world.Panels.IsOpen(popup));
        Assert.Equal("stays\tStays\tB\t6\tPlaySquare\n", File.ReadAllText(_home.CustomSongsPath));
        Assert.Equal(["Opening Song", "Short One", "Long One", "Hard One", "Stays"], _home.Entries.Select(e => e.song!.title));
        // The folder may hold other files, so the names are narrowed to the two keys, and sorted
        // because the order of a directory listing is not guaranteed.
        Assert.Equal(["stays.bin", "stays.mp3"],
            Directory.GetFiles(_home.DataPath, "*.*").Select(Path.GetFileName).Where(f => f!.StartsWith("gone") || f.StartsWith("stays")).Order());
        // Called directly, without the button, the list itself still refuses to remove a shipped
        // song.
        Assert.False(_home.List.RemoveSong(_home.Entry("Opening Song")));

        // A second visit builds the list from the file again, which shows that the removal was
        // stored and not just taken off the screen: four shipped and one custom make five.
        _home.OpenHome();
        Assert.Equal(5, _home.Entries.Count);
    }

    [Fact]
    public void ALongTitleAndArtistEndBeforeTheEntrysControls()
    {
        // W and M are among the widest letters, so 80 of them are far wider than the card unless
        // the text is cut to its box.
        File.WriteAllText(_home.CustomSongsPath, "long\t" + new string('W', 80) + "\t" + new string('M', 80) + "\t5\tPlayCircle\n");
        _home.OpenHome();
        _home.World.Step();
        var entry = _home.Entry(new string('W', 80)).GameObject;

        var card = Rect(entry);
        // The leftmost of these controls sets the limit, so the check holds whichever of the three
        // starts first.
        var controls = new[] { "ButtonEasier", "ButtonRemove", "TextDuration" }.Select(n => Rect(Child(entry, n))).ToList();
        foreach (var name in new[] { "TextTitle", "TextArtist" })
        {
            var text = Rect(Child(entry, name));
            Assert.True(text.X >= card.X && text.X + text.Width <= controls.Min(c => c.X), $"{name} runs into the controls");
        }
    }

    [Fact]
    public void RemovingTheSongInTheInfoPanelShowsTheDefaultSongThere()
    {
        File.WriteAllText(_home.CustomSongsPath, "gone\tGone\tA\t5\tPlayCircle\n");
        _home.OpenHome();
        var entry = _home.Entry("Gone");
        GameStore.SongToPlay = entry.song!;
        _home.World.Find(SongSelect.MusicInfoName)!.GetComponent<MainSongPreview>()!.PreviewSong();
        Assert.Equal("Gone", _home.Text("MusicInfoTitle").Text);

        Assert.True(_home.List.RemoveSong(entry));

        // SongToPlay may not go on pointing at a removed record, so it falls back to the first
        // shipped song, and the panel follows without another PreviewSong call.
        Assert.Same(_home.Entry("Opening Song").song, GameStore.SongToPlay);
        Assert.Equal("Opening Song", _home.Text("MusicInfoTitle").Text);
    }

    [Fact]
    public void OnTheNextVisitSavedSongsFollowTheSameShippedRecordsInSavingOrder()
    {
        _home.OpenHome();
        _home.List.SaveSong("first", "First", "A", "10", "PlaySquare");
        _home.List.SaveSong("second", "Second", "B", "20", "PlayTriangle");
        var shipped = _home.Entries[0].song;

        _home.OpenHome();

        var custom = _home.Entries.Skip(4).Select(e => e.song!).ToList();
        // The same object, not an equal copy: shipped records outlive the visit, and custom songs
        // are added after them without replacing them.
        Assert.Same(shipped, _home.Entries[0].song);
        Assert.Equal(
            [("first", "First", "A", 10, PlaySceneType.PlaySquare), ("second", "Second", "B", 20, PlaySceneType.PlayTriangle)],
            custom.Select(s => (s.songKey, s.title, s.artist, s.duration, s.scene)));
        // A song read from the file has no music clip attached to its record.
        Assert.All(custom, s => Assert.Null(s.Music));
    }

    [Fact]
    public void ASaveAfterAHandEditedLastLineStartsALineOfItsOwn()
    {
        // The last line has no line end, as some editors leave it. Appending straight to it would
        // join both songs into one line, so the save has to end the old line first.
        File.WriteAllText(_home.CustomSongsPath, "old\tOld\tA\t5\tPlayCircle");
        _home.OpenHome();

        _home.List.SaveSong("new", "New", "B", "6", "PlaySquare");

        Assert.Equal("old\tOld\tA\t5\tPlayCircle\nnew\tNew\tB\t6\tPlaySquare\n", File.ReadAllText(_home.CustomSongsPath));
    }

    [Fact]
    public void TheReaderTakesEveryLineEndAndSkipsLinesItCannotUse()
    {
        // The lines mix CRLF, a lone CR and LF. A scene may be a name or a number, with blanks
        // around it allowed: " 4 " gives PlayDiamond and 9 gives PlayTriangleOpposite. A scene
        // that cannot be used does not cost the song its place: "playcircle", in the wrong case,
        // and 12 both become Play2Rect. Fields after the fifth are ignored.
        var lines = new StringBuilder()
            .Append("k1\tT1\tA1\t61\tPlayDiamond\r\n")
            .Append("k2\tT2\tA2\t5\tplaycircle\r")
            .Append("k3\t \tA3\t5\t 4 \tsixth field\n")
            .Append("k4\tT4\tA4\t5\t12\n")
            .Append('\n')
            .Append("k5\tT5\tA5\tlong\tPlayCircle\n")
            .Append("../k6\tT6\tA6\t5\tPlayCircle\n")
            .Append("k7\tT7\tA7\t5\n")
            .Append("k1\tAgain\tA1\t7\t9\n");
        // UTF8Encoding(true) puts a byte order mark at the start of the file; it must not become
        // part of the first key, which still has to read as k1.
        File.WriteAllText(_home.CustomSongsPath, lines.ToString(), new UTF8Encoding(true));

        _home.OpenHome();

        var custom = _home.Entries.Skip(4).Select(e => e.song!).ToList();
        // Reading keeps both k1 lines, in file order; duplicates are merged only when that key is
        // saved again.
        Assert.Equal(
            [("k1", "T1", PlaySceneType.PlayDiamond), ("k2", "T2", PlaySceneType.Play2Rect),
                ("k3", " ", PlaySceneType.PlayDiamond), ("k4", "T4", PlaySceneType.Play2Rect),
                ("k1", "Again", PlaySceneType.PlayTriangleOpposite)],
            custom.Select(s => (s.songKey, s.title, s.scene)));
        // Four lines bring no entry: the empty one, k5 with a duration in words, k6 with a path in
        // its key and k7 with only four fields.
        Assert.Equal(4, _home.Logger.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Custom song line")));
    }

    private Engine.UI.TextField Field(string name) => _home.World.Find(name)!.GetComponent<Engine.UI.TextField>()!;

    /// <summary>
    /// Looks at direct children only, and Single throws unless exactly one has the name, so a
    /// renamed or doubled control fails the test at once.
    /// </summary>
    private static Engine.Core.GameObject Child(Engine.Core.GameObject entry, string name) =>
        entry.Transform.Children.Single(c => c.GameObject.Name == name).GameObject;

    /// <summary>
    /// Measured for a 1280 by 720 screen; rectangles are comparable only because they all use this
    /// same size.
    /// </summary>
    private static Engine.Drawing.RectangleF Rect(Engine.Core.GameObject obj) =>
        obj.GetComponent<Engine.UI.UiElement>()!.ScreenRect(1280, 720);

    private static Engine.UI.Button Button(Engine.Core.GameObject entry, string name) =>
        entry.Transform.Children.Single(c => c.GameObject.Name == name).GameObject.GetComponent<Engine.UI.Button>()!;

    private static string Label(Engine.Core.GameObject entry, string name) =>
        entry.Transform.Children.Single(c => c.GameObject.Name == name).GameObject.GetComponent<Engine.UI.Label>()!.Text;
}
