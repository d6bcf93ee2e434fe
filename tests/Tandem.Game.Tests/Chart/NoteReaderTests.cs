/*
 * Builds small charts with MidiChart, starts a play on them and checks what NoteReader makes of
 * the file: the queued notes, the state after a second read, and the way home when the file cannot
 * be read. The reader works as a task of the world, so a test has to step until it is done before
 * looking at the results.
 */
using Tandem.Game.Songs;
using Tandem.Game.Gameplay;
using Tandem.Engine.Hosting;
using Tandem.Engine.Core;
using Tandem.Engine.Logging;
using Tandem.Game.Chart;
using Tandem.Game.Common;
using Tandem.Game.Tests.Support;
using Vessmar.Content;

namespace Tandem.Game.Tests.Chart;

public class NoteReaderTests
{
    [Fact]
    public void The_reader_queues_the_easy_notes_in_the_order_they_end_with_their_lengths_and_pitches()
    {
        var chart = new MidiChart()
            .Tap(72, 1.0)                       // a tap: duration 0
            .Note(73, 2048, 87)                 // 87 ticks: 0.0849609375 s
            .Note(74, 3072, 768)                // 0.75 s
            .Note(65, 0, 6144)                  // in no band, so Easy's; ends last, at 6 s
            .Tap(60, 4.0).Tap(100, 4.5);        // other difficulties
        using var play = TestGame.ForPlay();
        play.StartPlay(play.Song(chart, 10));

        var records = play.Queue.Select(r => (r.Time, r.Length, r.NoteNumber, r.IsLong, r.Index, r.NoteCount)).ToList();

        // Notes come in the order they end, and the index counts the other difficulties too: the
        // taps at 4.0 and 4.5 take 3 and 4, so the note ending at 6 s gets 5. A length below 0.1 s
        // is raised to 0.1, yet the 87-tick note still counts as long.
        Assert.Equal(
            [
                (1f, 0.1f, 72, false, 0, 1),
                (2f, 0.1f, 73, true, 1, 1),
                (3f, 0.75f, 74, true, 2, 1),
                (0f, 6f, 65, true, 5, 1),
            ],
            records);
        Assert.All(play.Queue, r => Assert.Equal("", r.NoteName));
    }

    [Fact]
    public void Reading_again_starts_from_an_empty_queue_and_reads_the_file_named_after_the_key()
    {
        using var play = TestGame.ForPlay();
        play.StartPlay(play.Song(new MidiChart().Tap(72, 5.0).Tap(73, 6.0), 10, key: "odd key 1%"));
        var reader = NoteReader.Instance!;
        var first = reader.NoteSet;

        var task = reader.StartTask(reader.ReadNotes());
        play.StepUntil(() => task.IsDone, 2, "the second read");

        Assert.NotSame(first, reader.NoteSet);
        // Two notes and not four: the second read fills a new set instead of adding to the first.
        Assert.Equal(2, reader.NoteSet.Count);
        Assert.Equal(play.DataPath + "/odd key 1%.bin", reader.NoteFilePath);
    }

    /// <summary>
    /// Pairs a text that the logged warning must contain with the file's bytes. The last two
    /// entries are properly encrypted, so what fails there is the content: text that is no note
    /// file, and nothing at all.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "", [] },
        { "", new byte[17] },
        { "", CryptoHelper.EnCryptContentFile("not a note file"u8.ToArray()) },
        { "MIDI file is empty", CryptoHelper.EnCryptContentFile([]) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_note_file_never_begins_a_play_and_takes_the_player_home_with_the_reason(
        string message, byte[] noteFile)
    {
        using var play = TestGame.ForPlay();
        play.ExpectError("cannot start: Its notes cannot be read");
        // Home is registered with a scene that creates one object, whose appearance tells the test
        // that the player was taken back.
        play.World.Scenes.Register("Home", scene => scene.CreateObject("HomeStandIn"));
        // The song has to be chosen before the scene loads, because the play takes it from
        // GameStore.
        GameStore.SongToPlay = play.Song(noteFile, 3, key: "unreadable");
        play.World.Scenes.LoadSceneAsync(nameof(PlaySceneType.PlayCircleOverlap));

        play.StepUntil(() => play.World.Find("HomeStandIn") is not null, 5, "the way home");

        // The manager may be gone along with the play scene, so its existence is tested before its
        // state.
        Assert.False(GameManager.Instance.Exists() && GameManager.Instance!.IsPlaying);
        Assert.Contains(play.World.Logger.Lines, l => l is
            { Level: LogLevel.Error, Text: "The play of unreadable cannot start: Its notes cannot be read" });
        Assert.Equal(new Notice("Couldn't play Test", "Its notes cannot be read"), Assert.Single(play.World.Notices));
        Assert.False(play.World.Logger.Contains(LogLevel.Info, "Play won"));
        // The player sees a short notice, while the detailed cause goes to this warning.
        Assert.Contains(play.World.Logger.Lines, l => l.Level == LogLevel.Warning
            && l.Text.StartsWith("The cached note file of unreadable cannot be read", StringComparison.Ordinal)
            && l.Text.Contains(message, StringComparison.Ordinal));
    }
}
