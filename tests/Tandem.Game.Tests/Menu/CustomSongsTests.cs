using System.Text;
using Tandem.Engine.Logging;
using Tandem.Game.Common;
using Tandem.Game.Menu;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Menu;

public sealed class CustomSongsTests : IDisposable
{
    private readonly TestGame _home = TestGame.ForSongList();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void ShippedSongsComeByDifficultyThenDurationAndShowTheirFields()
    {
        _home.OpenHome();

        Assert.Equal(["Opening Song", "Short One", "Long One", "Hard One"], _home.Entries.Select(e => e.song!.title));
        Assert.IsType<SongVessmar>(_home.Entry("Hard One").song);
        var entry = _home.Entry("Short One").GameObject;
        Assert.Equal("Short One", Label(entry, "TextTitle"));
        Assert.Equal("By Artist of Short One", Label(entry, "TextArtist"));
        Assert.Equal("1:15", Label(entry, "TextDuration"));
    }

    [Fact]
    public void SavingWithEmptyFieldsWritesTheDefaultsAndListsTheSongLast()
    {
        _home.OpenHome();

        Assert.True(_home.List.SaveSong("abc", "", "", "", ""));

        Assert.Equal("abc\t \t \t0\tPlayCircleOverlap\n", File.ReadAllText(_home.CustomSongsPath));
        var song = Assert.IsType<SongVessmar>(_home.Entries[^1].song);
        Assert.Equal(("abc", " ", " ", 0, PlaySceneType.PlayCircleOverlap),
            (song.songKey, song.title, song.artist, song.duration, song.scene));
        Assert.Equal(5, _home.Entries.Count);
    }

    [Theory]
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
        figure.Value = (int)PlaySceneType.PlayEclipse;

        _home.World.Find("ButtonSave")!.GetComponent<Engine.UI.Button>()!.Click();

        Assert.Equal("night_drive\tNight Drive\tNobody\t61\tPlayEclipse\n", File.ReadAllText(_home.CustomSongsPath));
        Assert.Equal("1:01", Label(_home.Entries[^1].GameObject, "TextDuration"));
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
        Assert.Same(shipped, _home.Entries[0].song);
        Assert.Equal(
            [("first", "First", "A", 10, PlaySceneType.PlaySquare), ("second", "Second", "B", 20, PlaySceneType.PlayTriangle)],
            custom.Select(s => (s.songKey, s.title, s.artist, s.duration, s.scene)));
        Assert.All(custom, s => Assert.Null(s.Music));
    }

    [Fact]
    public void ASaveAfterAHandEditedLastLineStartsALineOfItsOwn()
    {
        File.WriteAllText(_home.CustomSongsPath, "old\tOld\tA\t5\tPlayCircle");
        _home.OpenHome();

        _home.List.SaveSong("new", "New", "B", "6", "PlaySquare");

        Assert.Equal("old\tOld\tA\t5\tPlayCircle\nnew\tNew\tB\t6\tPlaySquare\n", File.ReadAllText(_home.CustomSongsPath));
    }

    [Fact]
    public void TheReaderTakesEveryLineEndAndSkipsLinesItCannotUse()
    {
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
        File.WriteAllText(_home.CustomSongsPath, lines.ToString(), new UTF8Encoding(true));

        _home.OpenHome();

        var custom = _home.Entries.Skip(4).Select(e => e.song!).ToList();
        Assert.Equal(
            [("k1", "T1", PlaySceneType.PlayDiamond), ("k2", "T2", PlaySceneType.Play2Rect),
                ("k3", " ", PlaySceneType.PlayDiamond), ("k4", "T4", PlaySceneType.Play2Rect),
                ("k1", "Again", PlaySceneType.PlayTriangleOpposite)],
            custom.Select(s => (s.songKey, s.title, s.scene)));
        Assert.Equal(4, _home.Logger.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Custom song line")));
    }

    private Engine.UI.TextField Field(string name) => _home.World.Find(name)!.GetComponent<Engine.UI.TextField>()!;

    private static string Label(Engine.Core.GameObject entry, string name) =>
        entry.Transform.Children.Single(c => c.GameObject.Name == name).GameObject.GetComponent<Engine.UI.Label>()!.Text;
}
