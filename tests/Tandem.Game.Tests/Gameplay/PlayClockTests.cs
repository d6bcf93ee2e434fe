using System.Numerics;
using Tandem.Game.Gameplay;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Gameplay;

/// <summary>
/// Notes against what the player hears: the sound of position p reaches the player at the moment the
/// device stands at p + its output latency + the audio offset, so a note is on time when it reaches its
/// station as the device stands at its chart time + latency + offset.
/// </summary>
public class PlayClockTests
{
    private static readonly double[] _chart = [4.0, 4.26, 4.5, 4.77, 5.0, 5.31, 5.5, 5.9, 6.1, 6.37, 6.6, 7.0];

    [Theory]
    [InlineData(0, 0)]
    [InlineData(60, 0)]
    [InlineData(60, 25)]
    [InlineData(0, -40)]
    [InlineData(120, 250)]
    public void A_note_reaches_its_station_as_its_chart_time_is_heard(int latencyMs, int offsetMs)
    {
        using var play = TestGame.ForPlay(frameSeconds: 1.0 / 1000);
        play.Platform.SilentAudio.OutputLatency = latencyMs / 1000.0;
        GameStore.AudioOffset = offsetMs;

        var arrivals = Arrivals(play, (latencyMs + offsetMs) / 1000.0);

        Assert.Equal(_chart.Length, arrivals.Count);
        Assert.All(arrivals, a => Assert.InRange(a.Heard - a.NoteTime, -1e-4, 1e-4));
        Assert.All(arrivals, a => Assert.InRange(a.FromStation, 0f, PlayTuningSpeed * 0.0011f));
    }

    [Theory]
    [InlineData(60, 0)]
    [InlineData(60, 300)]
    [InlineData(60, 1000)]
    public void After_a_stall_every_note_still_arrives_within_5_ms_of_its_heard_time(int offsetMs, int stallMs)
    {
        using var play = TestGame.ForPlay(frameSeconds: 1.0 / 60);
        GameStore.AudioOffset = offsetMs;
        // mid-song, with notes on their way and one passing its station
        play.Platform.StallAt = 3.0;
        play.Platform.StallSeconds = stallMs / 1000.0;

        var arrivals = Arrivals(play, offsetMs / 1000.0);

        Assert.Equal(_chart.Length, arrivals.Count);
        Assert.All(arrivals, a => Assert.InRange(a.Heard - a.NoteTime, -0.005, 0.005));
    }

    [Fact]
    public void A_change_of_the_audio_offset_moves_the_next_notes_at_once()
    {
        using var play = TestGame.ForPlay(frameSeconds: 1.0 / 1000);
        play.StartPlay(play.Song(new MidiChart().Tap(72, 4.0).Tap(74, 7.0), 9));
        play.StepUntil(() => play.Notes.Any(), what: "the first launch");
        GameStore.AudioOffset = 80;

        var second = Record(play, 0.080).Single(a => a.NoteTime == 7f);

        Assert.InRange(second.Heard - second.NoteTime, -1e-4, 1e-4);
    }

    [Theory]
    // later: the notes on their way wait for the music to come round to them again
    [InlineData(80)]
    [InlineData(-80)]
    public void A_change_of_the_audio_offset_also_moves_the_notes_on_their_way(int offsetMs)
    {
        using var play = TestGame.ForPlay(frameSeconds: 1.0 / 1000);
        play.StartPlay(play.Song(new MidiChart().Tap(72, 4.0).Tap(74, 4.5).Tap(75, 7.0), 9));
        play.StepUntil(() => play.Notes.Count() == 2, what: "two notes on their way");
        GameStore.AudioOffset = offsetMs;

        var arrivals = Record(play, offsetMs / 1000.0);

        Assert.Equal([4f, 4.5f, 7f], arrivals.Select(a => a.NoteTime));
        Assert.All(arrivals, a => Assert.InRange(a.Heard - a.NoteTime, -0.0011, 0.0011));
    }

    private const float PlayTuningSpeed = Game.Scenes.PlayTuning.NoteSpeed;

    private static List<Arrival> Arrivals(TestGame play, double heardLatency)
    {
        var chart = new MidiChart();
        for (var i = 0; i < _chart.Length; i++)
        {
            chart.Tap(72 + i % 4, _chart[i]);
        }
        play.StartPlay(play.Song(chart, 9));
        return Record(play, heardLatency);
    }

    // Steps to the end of the chart, noting for each note the heard time at which its travel reached the
    // station (the frame's heard time less how far the note has passed it) and its distance from the
    // station then.
    private static List<Arrival> Record(TestGame play, double heardLatency)
    {
        var clip = play.Manager._musicPlayer.Clip!;
        var seen = new HashSet<MusicNote>();
        var arrivals = new List<Arrival>();
        play.StepUntil(() =>
        {
            foreach (var note in play.Notes)
            {
                if (note.ArrivalOffset >= 0 && seen.Add(note))
                {
                    var heard = play.World.Audio.GetPosition(clip) - heardLatency - note.ArrivalOffset;
                    var station = play.Station(note._polarity).Transform.Position;
                    arrivals.Add(new Arrival(note.NoteTime, heard, Vector3.Distance(note.Transform.Position, station)));
                }
            }
            return play.Queue.Count == 0 && !play.Notes.Any();
        }, 20, "the end of the chart");
        return arrivals;
    }

    private readonly record struct Arrival(float NoteTime, double Heard, float FromStation);
}
