/*
 * Covers how a song record names its cached files and how a local song fills that cache from its
 * note asset. The first two tests only inspect records; the third resolves one song three times
 * and changes the cached copy in between. RunToEnd puts results and progress into one list, so
 * their relative order is checked too.
 */
using Vessmar.Content;
using Tandem.Engine.Logging;
using Tandem.Game.Common;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Songs;

public class SongRecordTests
{
    [Fact]
    public void A_record_caches_its_files_in_the_data_folder_under_its_key()
    {
        using var play = TestGame.ForPlay();
        var song = new SongLocal { songKey = "abc" };

        Assert.Equal(play.DataPath + "/abc.bin", song.GetNoteDataPath());
        Assert.Equal(play.DataPath + "/abc.mp3", song.GetSongPath());
        // No scene was set on the record, so this pins the default.
        Assert.Equal(PlaySceneType.PlayCircle, song.scene);
    }

    [Fact]
    public void The_default_shipped_record_is_a_local_song_with_its_clip_and_note_asset()
    {
        using var play = TestGame.ForPlay();

        var song = Assert.IsType<SongLocal>(SongCatalog.Load(SongCatalog.DefaultSongPath));

        Assert.Equal(PlaySceneType.PlayCircleOverlap, song.scene);
        Assert.False(string.IsNullOrEmpty(song.title));
        Assert.True(Vessmar.Data.SongKey.IsValid(song.songKey));
        Assert.NotNull(song.Music);
        Assert.NotEmpty(song.NotesAsset!.Bytes);
        Assert.Contains(SongCatalog.LoadAll(), s => s.songKey == song.songKey);
    }

    [Fact]
    public void A_local_song_copies_its_note_asset_once_and_then_uses_the_copy_while_it_reads()
    {
        using var play = TestGame.ForPlay();
        var asset = CryptoHelper.EnCryptContentFile(new MidiChart().Tap(72, 5).Build());
        var song = play.Song(asset, 3);
        var path = song.GetNoteDataPath();
        var other = CryptoHelper.EnCryptContentFile(new MidiChart().Tap(73, 6).Build());
        var results = new List<string>();

        RunToEnd(play, song, results);
        // The other chart is valid but differs from the asset, so finding it unchanged after the
        // next run proves that a readable copy is not overwritten.
        File.WriteAllBytes(path, other);
        RunToEnd(play, song, results);
        Assert.Equal(other, File.ReadAllBytes(path));

        // a copy that no longer reads is replaced by the asset
        File.WriteAllBytes(path, [9]);
        RunToEnd(play, song, results);
        Assert.Equal(asset, File.ReadAllBytes(path));

        // Each of the three runs gives its result first and then a single progress of 1.
        Assert.Equal(["true", "1", "true", "1", "true", "1"], results);
        var lines = play.World.Logger.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text).ToList();
        // The first run finds no copy and the third an unreadable one, so both copy the asset;
        // only the second logs that local notes were used.
        Assert.Equal(2, lines.Count(l => l == "Copy Notes from the asset..."));
        Assert.Equal(1, lines.Count(l => l == "Local notes have been used"));
        Assert.Empty(Directory.GetFiles(play.DataPath, "*.part"));
    }

    private static void RunToEnd(TestGame play, Song song, List<string> results)
    {
        var task = play.World.StartTask(song.ResolveData(
            ok => results.Add(ok ? "true" : "false"),
            progress => results.Add(progress.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            forceRefresh: false));
        play.StepUntil(() => task.IsDone, 1, "the resolution");
    }
}
