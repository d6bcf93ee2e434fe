/*
 * Writes two tracks from the same chords: held pads, and an accompaniment in the style's figure on
 * a channel of its own. Write has each chord voiced once by Voice and uses that voicing for both
 * tracks. Voice keeps its last result in _lastVoicing and looks for the nearest next one, so
 * chords must be voiced in playing order. A tonic chord at EndTick closes both tracks. Randomness
 * touches only accompaniment velocities, never pitches or the pad.
 */
using Tandem.ContentTool.Authoring;

namespace Tandem.Composer;

/// <summary>Writes the held pad chords and the style's accompaniment figure, with smooth voice leading.</summary>
public sealed class HarmonyWriter
{
    private const int PadChannel = 1;
    private const int CompChannel = 2;
    private readonly Timeline _timeline;
    private readonly Scale _scale;
    private readonly Random _random;
    /// <summary>
    /// Pitches of the latest chord in ascending order, empty until the first one is voiced.
    /// </summary>
    private int[] _lastVoicing = Array.Empty<int>();

    public HarmonyWriter(Timeline timeline, Scale scale, Random random)
    {
        _timeline = timeline;
        _scale = scale;
        _random = random;
    }

    public void Write(MidiTrackWriter pad, MidiTrackWriter comp)
    {
        var style = _timeline.Plan.Style;
        const int q = Timeline.TicksPerQuarter;
        foreach (var bar in _timeline.Bars)
        {
            var energy = bar.Section.Energy;
            foreach (var chord in bar.Chords)
            {
                var voicing = Voice(chord.Root, style.Sevenths);
                foreach (var pitch in voicing)
                {
                    pad.Note(chord.Start, chord.Length, pitch, 52 + (energy * 6), channel: PadChannel);
                }

                // Leaves the pad alone in the first two bars of a quiet intro, unless the style
                // plays arpeggios. The check comes after Voice, so skipped chords still steer the
                // voice leading.
                if (energy == 0 && bar.Section.Kind == SectionKind.Intro && bar.BarInSection < 2 && style.CompStyle != CompStyle.Arpeggio)
                {
                    continue;
                }

                var beats = (int)(chord.Length / q);
                switch (style.CompStyle)
                {
                    case CompStyle.Arpeggio:
                        Arpeggio(comp, chord, voicing, energy);
                        break;
                    case CompStyle.Strum:
                        foreach (var beat in StrumBeats(beats))
                        {
                            // Positions are in beats, so 1.5 falls one and a half quarters after
                            // the chord starts. Whole beats are accented over the half beats.
                            Strum(comp, chord.Start + (long)(beat * q), (long)(q * 0.9), voicing, beat % 1 == 0 ? 84 : 70);
                        }

                        break;
                    case CompStyle.Stabs:
                        for (var b = 0; b < beats; b++)
                        {
                            // The extra half quarter puts each stab between the beats.
                            Strum(comp, chord.Start + (b * q) + (q / 2), q / 4, voicing, 74 + (energy * 5));
                        }

                        break;
                    case CompStyle.Waltz:
                        // Starting at 1 leaves the first beat free, so a three-beat chord is
                        // strummed on its second and third beats.
                        for (var b = 1; b < beats; b++)
                        {
                            Strum(comp, chord.Start + (b * q), (long)(q * 0.8), voicing, 64 + (energy * 5));
                        }

                        break;
                    default:
                        Strum(comp, chord.Start, chord.Length, voicing.Select(p => p + 12).ToArray(), 60 + (energy * 6));
                        break;
                }
            }
        }

        // The closing chord is a tonic without a seventh. Voicing it after the loop lets it follow
        // on from the last chord.
        var final = Voice(0, false);
        foreach (var pitch in final)
        {
            pad.Note(_timeline.EndTick, _timeline.BarTicks, pitch, 60, channel: PadChannel);
            comp.Note(_timeline.EndTick, _timeline.BarTicks, pitch + 12, 62, channel: CompChannel);
        }

    }

    private static IEnumerable<double> StrumBeats(int beats) =>
        beats switch
        {
            4 => new[] { 0.0, 1, 1.5, 2.5, 3 },
            3 => new[] { 0.0, 1, 2 },
            2 => new[] { 0.0, 1, 1.5 },
            _ => Enumerable.Range(0, beats).Select(b => (double)b),
        };

    private void Arpeggio(MidiTrackWriter comp, ChordSlot chord, int[] voicing, int energy)
    {
        const int eighth = Timeline.TicksPerQuarter / 2;
        // Indexes into the voicing plus its lowest note an octave up. With three pitches, index 3
        // is that added octave; with four, it is the chord's own top note. The eight-step order
        // starts again for longer chords.
        var order = new[] { 0, 1, 2, 1, 3, 1, 2, 1 };
        var tones = voicing.Append(voicing[0] + 12).ToArray();
        var steps = (int)(chord.Length / eighth);
        for (var i = 0; i < steps; i++)
        {
            var pitch = tones[order[i % order.Length] % tones.Length] + 12;
            var velocity = (i % 2 == 0 ? 70 : 58) + (energy * 5) + _random.Next(-4, 5);
            // At 1.6 times the step, each note rings on into the next.
            comp.Note(chord.Start + (i * eighth), (long)(eighth * 1.6), pitch, velocity, channel: CompChannel);
        }
    }

    /// <summary>
    /// Each later string starts 6 ticks after the one before and is shortened by its delay, so all
    /// strings stop together.
    /// </summary>
    private void Strum(MidiTrackWriter comp, long start, long length, int[] voicing, int velocity)
    {
        for (var i = 0; i < voicing.Length; i++)
        {
            // A few ticks between strings, so chords sound strummed rather than struck.
            comp.Note(start + (i * 6), length - (i * 6), voicing[i], velocity + _random.Next(-5, 6), channel: CompChannel);
        }
    }

    /// <summary>Picks the inversion of the chord nearest to the previous voicing, around middle C.</summary>
    private int[] Voice(int root, bool seventh)
    {
        var degrees = Scale.ChordDegrees(root, seventh);
        var best = Array.Empty<int>();
        var bestCost = double.MaxValue;
        // Inversion n raises the first n degrees by seven scale steps, an octave. For a triad,
        // inversion 1 lifts the root and leaves the third lowest. The shifts then try each
        // inversion in five octave positions, 15 candidates for a triad.
        for (var inversion = 0; inversion < degrees.Length; inversion++)
        {
            for (var shift = -14; shift <= 14; shift += 7)
            {
                var pitches = degrees
                    .Select((d, i) => _scale.Pitch(d + shift + (i < inversion ? 7 : 0)))
                    .OrderBy(p => p)
                    .ToArray();
                var centre = pitches.Average();
                // The cost is the average's distance from middle C times 0.6, plus the semitones
                // each voice moves. From 55, 60, 64 to 57, 60, 65, the voices move 3 and the
                // average of 60.67 adds 0.4, giving 3.4.
                var cost = Math.Abs(centre - 60) * 0.6;
                if (_lastVoicing.Length > 0)
                {
                    // Zip pairs the voices from the bottom up and stops at the shorter chord, so
                    // an extra top note costs nothing.
                    cost += pitches.Zip(_lastVoicing, (a, b) => Math.Abs(a - b)).Sum();
                }

                // Candidates must lie wholly within 50 to 74. On equal cost the one found first
                // stays.
                if (pitches[0] >= 50 && pitches[^1] <= 74 && cost < bestCost)
                {
                    best = pitches;
                    bestCost = cost;
                }
            }
        }

        _lastVoicing = best;
        return best;
    }
}
