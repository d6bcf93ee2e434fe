/*
 * Builds small MIDI files with Smf and checks the tempo figures BinaryContentFile draws from them:
 * changes sorted by tick, a first tempo taken in track order, and seconds per tick derived from
 * that first tempo.
 */
using Tandem.Content.Tests.Support;
using Vessmar.Synth.BinaryContent;

namespace Tandem.Content.Tests;

public class TempoQueriesTests
{
    [Fact]
    public void Tempo_changes_come_by_tick_and_the_first_in_track_order_times_the_piece()
    {
        var file = new BinaryContentFile(Smf.File(1, 480,
            [0x83, 0x60, 0xFF, 0x51, 0x03, 0x0F, 0x42, 0x40], // tick 480: tempo 1000000
            Smf.Tempo(400000)));                             // tick 0: tempo 400000

        Assert.Equal([(0ul, 400000u), (480ul, 1000000u)], file.TempoChanges());
        Assert.Equal(1000000u, file.FirstTempo());
        // 1000000 µs is one second per quarter note, spread over 480 ticks; the 400000 at tick 0
        // sits in the second track and plays no part.
        Assert.Equal((1000000 / 1000000f) / 480, file.SecondsPerTick());
    }

    [Fact]
    public void Without_tempo_events_the_default_tempo_applies()
    {
        var file = new BinaryContentFile(Smf.File(0, 96, Smf.EndOfTrack));

        Assert.Empty(file.TempoChanges());
        Assert.Equal(500000u, file.FirstTempo());
        Assert.Equal(0.5f / 96, file.SecondsPerTick());
    }
}
