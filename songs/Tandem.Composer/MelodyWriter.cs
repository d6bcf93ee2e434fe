/*
 * Turns a laid-out song into one lead line by walking its bars in four-bar phrases: a two-bar
 * opening motif, then a two-bar answer. Write picks the phrase, ThemeFor builds a section kind's
 * motifs on first use and keeps them, and Play turns a motif into notes. Motifs hold rhythm and
 * relative steps rather than pitches, so a returning theme bends to the chords under it. All draws
 * share one generator, so adding or reordering one changes what follows.
 */
using Tandem.ContentTool.Authoring;

namespace Tandem.Composer;

/// <summary>
/// Writes the lead line: each section kind gets a theme of short motifs (rhythm plus scale steps)
/// that is repeated every time the section comes back, so choruses are recognisable.
/// </summary>
public sealed class MelodyWriter
{
    private const int Channel = 0;
    private readonly Timeline _timeline;
    private readonly Scale _scale;
    private readonly Random _random;
    private readonly Dictionary<SectionKind, Theme> _themes = new();
    private readonly int _beats;
    /// <summary>
    /// Pitch(6) is the verse anchor: tonic 50 in Dorian gives 60, so notes move up 12, while tonic
    /// 53 in major gives 64 and stays put.
    /// </summary>
    private readonly int _octave;

    public MelodyWriter(Timeline timeline, Scale scale, Random random)
    {
        _timeline = timeline;
        _scale = scale;
        _random = random;
        _beats = timeline.Plan.BeatsPerBar;
        // Low keys would sink the tune into the chords; keep the verse's centre at E4 or above.
        _octave = scale.Pitch(6) < 64 ? 12 : 0;
    }

    public void Write(MidiTrackWriter track)
    {
        var bars = _timeline.Bars;
        for (var i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            // Only the first bar of a four-bar phrase does work. Section lengths in multiples of
            // four keep the answer, placed two bars later, inside its own section.
            if (bar.BarInSection % 4 != 0 || bar.Section.Kind == SectionKind.Intro)
            {
                continue;
            }

            var section = bar.Section;
            var kind = section.Kind == SectionKind.Outro ? SectionKind.Chorus : section.Kind;
            var theme = ThemeFor(kind);
            var lastPhrase = bar.BarInSection + 4 >= section.Bars;
            // Eight bars give Open at bar 0 and Close at bar 4; a four-bar section is its own last
            // phrase and goes straight to Close.
            var answer = lastPhrase || (bar.BarInSection / 4) % 2 == 1 ? theme.Close : theme.Open;
            var quiet = section.Kind == SectionKind.Outro;
            var degree = theme.Anchor;
            degree = Play(track, bars, i, theme.Opening, degree, theme, false, quiet);
            Play(track, bars, i + 2, answer, degree, theme, true, quiet);
        }
    }

    private Theme ThemeFor(SectionKind kind)
    {
        if (!_themes.TryGetValue(kind, out var theme))
        {
            var centre = kind switch
            {
                SectionKind.Chorus => 9,
                SectionKind.Bridge => 5,
                _ => 6,
            };
            var density = _timeline.Plan.Style.Density + (kind == SectionKind.Chorus ? 0.1 : 0);
            theme = new Theme(
                MakeMotif(density, false, +1),
                MakeMotif(density, true, -1),
                MakeMotif(density, true, -1),
                centre);
            _themes[kind] = theme;
        }

        return theme;
    }

    /// <summary>
    /// Adds each step to the degree handed in and returns the degree reached, so the answer carries
    /// on where the opening stopped.
    /// </summary>
    private int Play(MidiTrackWriter track, IReadOnlyList<BarSlot> bars, int firstBar, Motif motif, int degree, Theme theme, bool cadence, bool quiet)
    {
        if (firstBar >= bars.Count)
        {
            return degree;
        }

        var origin = bars[firstBar].Start;
        var energy = bars[firstBar].Section.Energy;
        for (var n = 0; n < motif.Notes.Count; n++)
        {
            var (start, length) = motif.Notes[n];
            var tick = origin + (long)(start * Timeline.TicksPerQuarter);
            // Starts count beats from the motif's first bar: with four beats, 5.5 falls in the
            // second bar, 2640 ticks after the origin, and takes that bar's chord.
            var barIndex = firstBar + (int)(start / _beats);
            if (barIndex >= bars.Count)
            {
                break;
            }

            var chord = bars[barIndex].ChordAt(tick);
            degree += motif.Steps[n];
            // A step that would go more than five degrees from the anchor is turned round: anchor
            // 6, degree 10 and step +3 give 13, which becomes 7. Snapping comes later and may
            // still pass the limit.
            if (degree > theme.Anchor + 5 || degree < theme.Anchor - 5)
            {
                degree -= 2 * motif.Steps[n];
            }

            var beatInBar = start % _beats;
            var strong = beatInBar == 0 || (_beats == 4 && beatInBar == 2);
            var last = n == motif.Notes.Count - 1;
            if (last && cadence)
            {
                degree = NearestChordTone(degree, chord.Root, preferRoot: true, 0);
            }
            else if (strong && !Scale.IsChordTone(degree, chord.Root))
            {
                degree = NearestChordTone(degree, chord.Root, preferRoot: false, Math.Sign(motif.Steps[n]));
            }

            var velocity = (strong ? 96 : 82) + (energy * 4) + _random.Next(-6, 7) - (quiet ? 18 : 0);
            var ticks = (long)(length * Timeline.TicksPerQuarter * (last ? 1.0 : 0.92));
            track.Note(tick, ticks, _scale.Pitch(degree) + _octave, velocity, channel: Channel);
        }

        return degree;
    }

    /// <summary>
    /// Searches outwards one degree at a time. With preferRoot the third counts only from two
    /// degrees away: over root 0, degree 8 drops to the root at 7, while degree 11 finds the third
    /// at 9.
    /// </summary>
    private static int NearestChordTone(int degree, int root, bool preferRoot, int direction)
    {
        for (var distance = 0; distance < 7; distance++)
        {
            // Keep moving the way the line was heading, so snapping does not flatten the contour.
            var first = direction >= 0 ? degree + distance : degree - distance;
            var second = direction >= 0 ? degree - distance : degree + distance;
            foreach (var candidate in new[] { first, second })
            {
                var offset = ((candidate - root) % 7 + 7) % 7;
                if (preferRoot ? offset == 0 || (distance > 1 && offset == 2) : Scale.IsChordTone(candidate, root))
                {
                    return candidate;
                }
            }
        }

        return degree;
    }

    /// <summary>
    /// Fills two bars with cells; a cadence fills just the first and holds one note from the second
    /// downbeat. Each cell lasts one or two whole beats, so pos lands on end. Negative values are
    /// rests that only advance pos.
    /// </summary>
    private Motif MakeMotif(double density, bool cadence, int direction)
    {
        var span = 2.0 * _beats;
        var end = cadence ? span - _beats : span;
        var notes = new List<(double, double)>();
        var pos = 0.0;
        while (pos < end - 1e-9)
        {
            var cell = PickCell(end - pos, density);
            foreach (var value in cell)
            {
                if (value > 0)
                {
                    notes.Add((pos, value));
                }

                pos += Math.Abs(value);
            }
        }

        if (cadence)
        {
            var hold = _random.NextDouble() < 0.5 ? _beats : _beats - 1;
            notes.Add((span - _beats, hold));
        }

        var steps = new List<int>();
        for (var i = 0; i < notes.Count; i++)
        {
            // The first half leans in the given direction and the second half back, making an
            // arch: five notes split into two and three.
            var rising = i < notes.Count / 2 ? direction : -direction;
            steps.Add(PickStep(rising));
        }

        // Starts the motif on the degree it is given. Each cell has a sounding value, so there is
        // a first step to overwrite.
        steps[0] = 0;
        return new Motif(notes, steps);
    }

    private double[] PickCell(double room, double density)
    {
        var cells = new List<(double[] Cell, double Weight)>
        {
            (new[] { 1.0 }, 1.0),
            (new[] { 0.5, 0.5 }, 2.2 * density),
            (new[] { -0.5, 0.5 }, 0.4 * density),
        };
        if (room >= 2)
        {
            cells.Add((new[] { 2.0 }, 1.6 * (1 - density)));
            cells.Add((new[] { 1.5, 0.5 }, 0.9));
            cells.Add((new[] { -1.0, 1.0 }, 0.5 * (1 - density)));
            cells.Add((new[] { 0.5, 1.0, 0.5 }, 0.7 * density));
        }

        // Weighted pick: at density 0.5 with two beats of room the weights total 4.6, and a roll
        // of 2.0 falls to 1.0, then -0.1, choosing the second cell.
        var total = cells.Sum(c => c.Weight);
        var roll = _random.NextDouble() * total;
        foreach (var (cell, weight) in cells)
        {
            roll -= weight;
            if (roll <= 0)
            {
                return cell;
            }
        }

        return cells[0].Cell;
    }

    private int PickStep(int direction)
    {
        var roll = _random.NextDouble();
        var size = roll switch
        {
            < 0.06 => 0,
            < 0.60 => 1,
            < 0.84 => 2,
            < 0.94 => 3,
            _ => 4,
        };
        return _random.NextDouble() < 0.68 ? size * direction : -size * direction;
    }

    private sealed record Motif(IReadOnlyList<(double Start, double Length)> Notes, IReadOnlyList<int> Steps);

    private sealed record Theme(Motif Opening, Motif Open, Motif Close, int Anchor);
}
