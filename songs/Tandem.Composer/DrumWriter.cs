/*
 * Writes the drum track bar by bar and closes it with a crash and kick at EndTick. Write decides
 * where crashes and fills go, Groove lays down the style's beats, and Fill takes the last beat
 * that Groove leaves free. The section's energy sets how dense the part is, from a bare cymbal
 * pulse at 0 to an added tambourine at 3. Every hit draws from _random in Hit, so adding, dropping
 * or reordering hits changes the velocities of those after it.
 */
using Tandem.ContentTool.Authoring;

namespace Tandem.Composer;

/// <summary>Writes the drum kit on channel 10: a groove per style, scaled by each section's energy, with fills.</summary>
public sealed class DrumWriter
{
    /// <summary>
    /// Channels count from zero here, so 9 is MIDI channel 10, the percussion channel.
    /// </summary>
    private const int Channel = 9;
    private const int Kick = 36;
    private const int SideStick = 37;
    private const int Snare = 38;
    private const int Clap = 39;
    private const int ClosedHat = 42;
    private const int OpenHat = 46;
    private const int LowTom = 45;
    private const int MidTom = 47;
    private const int Crash = 49;
    private const int Ride = 51;
    private const int Tambourine = 54;
    private readonly Timeline _timeline;
    private readonly Random _random;

    public DrumWriter(Timeline timeline, Random random)
    {
        _timeline = timeline;
        _random = random;
    }

    public void Write(MidiTrackWriter track)
    {
        var style = _timeline.Plan.Style.DrumStyle;
        var bars = _timeline.Bars;
        foreach (var bar in bars)
        {
            var energy = bar.Section.Energy;
            var next = bar.Index + 1 < bars.Count ? bars[bar.Index + 1].Section : null;
            if (bar.BarInSection == 0 && energy >= 2)
            {
                Hit(track, bar.Start, Crash, 100);
            }

            // A fill leads only into a section of equal or higher energy. Energy 0 is excluded
            // because Groove then plays the bar in full and would overlap the fill.
            var fill = bar.IsLastOfSection && next is not null && next.Energy >= energy && energy > 0;
            Groove(track, bar, style, energy, fill);
            if (fill)
            {
                Fill(track, bar, energy);
            }
        }

        Hit(track, _timeline.EndTick, Crash, 104);
        Hit(track, _timeline.EndTick, Kick, 100);
    }

    private void Groove(MidiTrackWriter track, BarSlot bar, DrumStyle style, int energy, bool fill)
    {
        const int q = Timeline.TicksPerQuarter;
        var beats = _timeline.Plan.BeatsPerBar;
        // In a four-beat bar with a fill, the groove covers beats 0 to 2 and Fill plays beat 3.
        var end = fill ? beats - 1 : beats;
        if (energy == 0)
        {
            // The first half of a quiet intro has no drums: with 4 bars, the pulse enters at bar
            // 2. BassWriter waits for the same bar.
            if (bar.Section.Kind != SectionKind.Intro || bar.BarInSection >= bar.Section.Bars / 2)
            {
                for (var b = 0; b < beats; b++)
                {
                    Hit(track, bar.Start + (b * q), style == DrumStyle.Brushes ? Ride : ClosedHat, b == 0 ? 64 : 48);
                }
            }

            return;
        }

        for (var b = 0; b < end; b++)
        {
            var t = bar.Start + (b * q);
            // Beats count from zero, so this is beats 1 and 3 in a four-beat bar and the last beat
            // in any other metre.
            var backbeat = beats == 4 ? b % 2 == 1 : b == beats - 1;
            switch (style)
            {
                case DrumStyle.Brushes:
                    Hit(track, t, Ride, b == 0 ? 70 : 56);
                    if (b == 0)
                    {
                        Hit(track, t, Kick, 76);
                    }

                    if (backbeat)
                    {
                        Hit(track, t, SideStick, 70);
                    }

                    break;
                case DrumStyle.Waltz:
                    Hit(track, t, b == 0 ? Kick : ClosedHat, b == 0 ? 90 : 64);
                    if (b > 0 && energy >= 2)
                    {
                        Hit(track, t, Snare, 52);
                    }

                    break;
                case DrumStyle.Dance:
                    Hit(track, t, Kick, 104);
                    Hit(track, t + (q / 2), energy >= 2 ? OpenHat : ClosedHat, 74);
                    if (backbeat)
                    {
                        Hit(track, t, Clap, 96);
                    }

                    break;
                default:
                    var rock = style == DrumStyle.Rock;
                    // The upper bound of Next is exclusive, giving -6 to 5 here. With the -3 to 3
                    // added in Hit, the velocity ends up between 69 and 86.
                    Hit(track, t, ClosedHat, 78 + _random.Next(-6, 6));
                    Hit(track, t + (q / 2), ClosedHat, 60 + _random.Next(-6, 6));
                    if (b == 0 || (b == 2 && beats == 4))
                    {
                        Hit(track, t, Kick, 100);
                    }

                    // Rock adds a kick half a beat after the third beat.
                    if (rock && b == 2)
                    {
                        Hit(track, t + (q / 2), Kick, 88);
                    }

                    if (backbeat)
                    {
                        Hit(track, t, Snare, rock ? 108 : 96);
                    }

                    break;
            }

            if (energy >= 3 && style != DrumStyle.Dance)
            {
                Hit(track, t + (q / 2), Tambourine, 58);
            }
        }
    }

    private void Fill(MidiTrackWriter track, BarSlot bar, int energy)
    {
        const int sixteenth = Timeline.TicksPerQuarter / 4;
        // Starts one quarter before the end of the bar, and four sixteenths fill that quarter
        // exactly.
        var start = bar.Start + _timeline.BarTicks - Timeline.TicksPerQuarter;
        var drums = energy >= 2 ? new[] { Snare, Snare, MidTom, LowTom } : new[] { Snare, Snare, Snare, Snare };
        for (var i = 0; i < 4; i++)
        {
            // Base velocities rise through 70, 78, 86 and 94, so the fill grows towards the next
            // section.
            Hit(track, start + (i * sixteenth), drums[i], 70 + (i * 8));
        }
    }

    private void Hit(MidiTrackWriter track, long tick, int drum, int velocity) =>
        track.Note(tick, Timeline.TicksPerQuarter / 4, drum, velocity + _random.Next(-3, 4), channel: Channel);
}
