/*
 * Plays each song file in the resources folder at each difficulty with autoplay, and compares the
 * results with note counts taken from the song's own notes asset. The cases are listed from disk,
 * so a song file added to the folder is covered without a change here.
 */
using Tandem.Game.Settings;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;
using Vessmar.Data;

namespace Tandem.Game.Tests.Scenes;

/// <summary>Every shipped song, on every difficulty, is playable: autoplay takes each of its notes perfect.</summary>
public class ShippedChartsTests
{
    public static TheoryData<string, Difficulty> SongsAndDifficulties()
    {
        var data = new TheoryData<string, Difficulty>();
        // The order in which GetFiles returns names is not guaranteed, so they are sorted to keep
        // the cases in a stable order.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "resources", SongCatalog.Folder), "*.json")
                     .Order(StringComparer.Ordinal))
        {
            foreach (var difficulty in DifficultyChoice.All)
            {
                data.Add(Path.GetFileNameWithoutExtension(file), difficulty);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SongsAndDifficulties))]
    public void Autoplay_takes_every_note_of_every_shipped_chart_perfect(string record, Difficulty difficulty)
    {
        using var play = TestGame.ForLaunch(autoplay: true);
        var song = SongCatalog.Load(SongCatalog.Folder + "/" + record)!;
        // The expected totals come from the chart data and not from the play, and are indexed by
        // the difficulty's numeric value.
        var counts = NoteCounts.Count(((SongLocal)song).NotesAsset!.Bytes)!;
        GameStore.SongToPlay = song;
        GameStore.DifficultyToPlay = difficulty;
        play.Open(song.scene);

        Assert.True(play.PlayToEnd(song.duration + 10));

        var results = play.Manager.Results;
        Assert.Equal((counts[(int)difficulty], counts[(int)difficulty], 0), (results.Hits, results.Perfect, results.Misses));
    }
}
