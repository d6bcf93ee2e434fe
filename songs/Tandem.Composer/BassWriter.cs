/*
 * Turns the timeline's chords into one bass track and ends it with a held tonic at EndTick. Write
 * puts the chords of all bars in one list, so that each can look ahead to the next root across bar
 * lines, and picks a pattern from the section's energy and the style. Low folds every scale degree
 * into the bass range, and Note shortens the pattern notes a little.
 */
using Tandem.ContentTool.Authoring;

namespace Tandem.Composer;

/// <summary>Writes the bass line: chord roots in the style's pattern, with approach notes when walking.</summary>
public sealed class BassWriter
{
    private const int Channel = 3;
    private readonly Timeline _timeline;
    private readonly Scale _scale;
    private readonly Random _random;

    public BassWriter(Timeline timeline, Scale scale, Random random)
    {
        _timeline = timeline;
        _scale = scale;
        _random = random;
    }

    public void Write(MidiTrackWriter track)
    {
        const int q = Timeline.TicksPerQuarter;
        var style = _timeline.Plan.Style.BassStyle;
        var chords = _timeline.Bars.SelectMany(b => b.Chords.Select(c => (Bar: b, Chord: c))).ToList();
        for (var i = 0; i < chords.Count; i++)
        {
            var (bar, chord) = chords[i];
            // Integer division keeps the bass out of the first half of an intro: bars 0 and 1 of
            // 4, or of 5.
            if (bar.Section.Kind == SectionKind.Intro && bar.BarInSection < bar.Section.Bars / 2)
            {
                continue;
            }

            var root = Low(chord.Root);
            // Four scale steps above the root is its fifth. It is folded on its own, so it can
            // land below the root: over 48, a fifth at 55 becomes 43.
            var fifth = Low(chord.Root + 4);
            // The last chord leads to the tonic, which is the closing note.
            var next = i + 1 < chords.Count ? Low(chords[i + 1].Chord.Root) : Low(0);
            var beats = (int)(chord.Length / q);
            var velocity = 88 + (bar.Section.Energy * 6);
            var pattern = bar.Section.Energy == 0 ? BassStyle.Roots : style;
            switch (pattern)
            {
                case BassStyle.RootFifth:
                    for (var b = 0; b < beats; b += 2)
                    {
                        // A three-beat chord gets the root for two beats and the fifth for one, as
                        // Min cuts the last note to the beats left.
                        Note(track, chord.Start + (b * q), Math.Min(2, beats - b) * q, b == 0 ? root : fifth, velocity);
                    }

                    break;
                case BassStyle.Pulse:
                    for (var e = 0; e < beats * 2; e++)
                    {
                        // Only the chord's last eighth may jump up an octave. The random number is
                        // drawn only there, once per chord.
                        var pitch = e == (beats * 2) - 1 && _random.NextDouble() < 0.4 ? root + 12 : root;
                        Note(track, chord.Start + (e * q / 2), q / 2, pitch, velocity - (e % 2 * 10));
                    }

                    break;
                case BassStyle.Walking:
                    // The last entry is a semitone from the next root, on the side the line comes
                    // from: 42 for a move from 40 to 43, and 41 for a move from 43 to 40.
                    var line = new[] { root, Low(chord.Root + 2), fifth, next + (next > root ? -1 : 1) };
                    for (var b = 0; b < beats; b++)
                    {
                        // The final beat takes the approach note, even in a one-beat chord. In
                        // chords longer than four beats, the fifth repeats until then.
                        Note(track, chord.Start + (b * q), q, b == beats - 1 ? line[3] : line[Math.Min(b, 2)], velocity - (b % 2 * 8));
                    }

                    break;
                // The four notes fill exactly four beats (1.5 + 1 + 0.5 + 1), so shorter chords
                // fall through to one held root.
                case BassStyle.Syncopated when beats >= 4:
                    Note(track, chord.Start, q * 3 / 2, root, velocity);
                    Note(track, chord.Start + (q * 3 / 2), q, root + 12, velocity - 10);
                    Note(track, chord.Start + (q * 5 / 2), q / 2, fifth, velocity - 8);
                    Note(track, chord.Start + (q * 3), q, root, velocity - 4);
                    break;
                default:
                    Note(track, chord.Start, chord.Length, root, velocity);
                    break;
            }
        }

        track.Note(_timeline.EndTick, _timeline.BarTicks, Low(0), 90, channel: Channel);
    }

    /// <summary>
    /// Sounding for 90% of the written length leaves a gap, so repeated pitches stay separate.
    /// </summary>
    private static void Note(MidiTrackWriter track, long start, long length, int pitch, int velocity) =>
        track.Note(start, (long)(length * 0.9), pitch, velocity, channel: Channel);

    /// <summary>A degree's pitch folded into the bass register (E1 to D#3).</summary>
    private int Low(int degree)
    {
        var pitch = _scale.Pitch(degree);
        while (pitch >= 52)
        {
            pitch -= 12;
        }

        while (pitch < 28)
        {
            pitch += 12;
        }

        return pitch;
    }
}
