/*
 * Holds the fixed list of song plans that the composer turns into MIDI files. Chord arrays hold
 * scale degrees counted from 0, and a section cycles through its array from the start at one chord
 * per bar. S makes one section and Standard assembles the common verse and chorus form; songs with
 * another shape list their sections by hand. Static initialisers run in textual order, so the
 * shared chord arrays must stay above All, which reads them while it is being built.
 */
namespace Tandem.Composer;

/// <summary>The band's songs: ten that ship with the game and three more for the content host.</summary>
public static class SongBook
{
    /// <summary>
    /// Four chords cycle twice in an eight-bar verse. On a C tonic they are C, A minor, F and G.
    /// </summary>
    private static readonly int[] MajorVerse = { 0, 5, 3, 4 };
    /// <summary>
    /// Eight chords fill an eight-bar chorus once. The closing pair of home chords lets the tune's
    /// last held note settle on the tonic chord.
    /// </summary>
    private static readonly int[] MajorChorus = { 3, 4, 0, 5, 3, 4, 0, 0 };
    /// <summary>
    /// Ends on degree 4, the dominant, which pulls towards the chorus or outro that follows.
    /// </summary>
    private static readonly int[] MajorBridge = { 5, 3, 1, 4 };
    private static readonly int[] MajorOutro = { 3, 4, 0, 0 };
    /// <summary>
    /// On an A tonic these are A minor, F, C and G. Degrees are looked up in the song's own mode,
    /// so the same numbers give other chords in major.
    /// </summary>
    private static readonly int[] MinorVerse = { 0, 5, 2, 6 };
    /// <summary>
    /// Unlike the major chorus this one ends on degrees 3 and 4, away from home, so it leads on
    /// into the next section. The outro brings the return to degree 0.
    /// </summary>
    private static readonly int[] MinorChorus = { 5, 6, 0, 0, 5, 6, 3, 4 };
    private static readonly int[] MinorBridge = { 3, 0, 3, 4 };
    private static readonly int[] MinorOutro = { 5, 6, 0, 0 };

    /// <summary>
    /// Key becomes the output file name, so it must be unique or a later song overwrites an earlier
    /// one. The parts draw from Seed to Seed + 3, so seeds at least four apart keep songs from
    /// sharing a stream. Each song must last 60 to 120 seconds, counting one extra bar after the
    /// end, or the program stops with exit code 1. Paper Boats has 40 bars, so 41 bars of four
    /// beats at 92 bpm make about 107 seconds.
    /// </summary>
    public static IReadOnlyList<SongPlan> All { get; } = new[]
    {
        new SongPlan("opening_song", "Opening Song", 101, 60, Scale.Major, 76, 4,
            new Style(Lead: 73, Pad: 49, Bass: 32, Comp: 46, CompStyle.Arpeggio, BassStyle.Roots, DrumStyle.Brushes, 0.08),
            new[]
            {
                S(SectionKind.Intro, 4, new[] { 0, 3 }, 0), S(SectionKind.Verse, 8, new[] { 0, 5, 3, 4, 0, 5, 4, 0 }, 1),
                S(SectionKind.Chorus, 8, MajorChorus, 1), S(SectionKind.Bridge, 4, MajorBridge, 1), S(SectionKind.Outro, 4, MajorOutro, 0),
            }),
        new SongPlan("paper_boats", "Paper Boats", 202, 55, Scale.Major, 92, 4,
            new Style(Lead: 68, Pad: 48, Bass: 32, Comp: 25, CompStyle.Strum, BassStyle.RootFifth, DrumStyle.Pop, 0.3),
            Standard(new[] { 0, 3, 0, 4 }, MajorChorus, null, MajorOutro, bridge: false)),
        new SongPlan("lantern_waltz", "Lantern Waltz", 303, 53, Scale.Major, 138, 3,
            new Style(Lead: 21, Pad: 48, Bass: 32, Comp: 0, CompStyle.Waltz, BassStyle.Roots, DrumStyle.Waltz, 0.35),
            new[]
            {
                S(SectionKind.Intro, 4, new[] { 0, 4 }, 0), S(SectionKind.Verse, 16, new[] { 0, 3, 4, 0, 5, 1, 4, 4 }, 1),
                S(SectionKind.Chorus, 16, new[] { 3, 0, 4, 5, 3, 0, 4, 0 }, 2), S(SectionKind.Verse, 16, new[] { 0, 3, 4, 0, 5, 1, 4, 4 }, 1),
                S(SectionKind.Chorus, 16, new[] { 3, 0, 4, 5, 3, 0, 4, 0 }, 3), S(SectionKind.Outro, 8, new[] { 3, 4, 0, 0 }, 1),
            }),
        new SongPlan("tidewater", "Tidewater", 404, 50, Scale.Dorian, 104, 4,
            new Style(Lead: 65, Pad: 89, Bass: 33, Comp: 4, CompStyle.Stabs, BassStyle.Syncopated, DrumStyle.Pop, 0.45, Sevenths: true),
            Standard(new[] { 0, 3, 0, 3, 0, 3, 6, 4 }, new[] { 2, 6, 0, 0, 2, 6, 3, 0 }, new[] { 4, 3, 6, 0 }, new[] { 2, 6, 0, 0 }, bridge: false)),
        new SongPlan("copper_kites", "Copper Kites", 505, 52, Scale.Minor, 112, 4,
            new Style(Lead: 29, Pad: 48, Bass: 34, Comp: 27, CompStyle.Strum, BassStyle.Pulse, DrumStyle.Rock, 0.45),
            Standard(MinorVerse, MinorChorus, null, MinorOutro, bridge: false)),
        new SongPlan("night_ferry", "Night Ferry", 606, 58, Scale.Major, 90, 4,
            new Style(Lead: 71, Pad: 52, Bass: 32, Comp: 0, CompStyle.Arpeggio, BassStyle.Walking, DrumStyle.Brushes, 0.35),
            new[]
            {
                S(SectionKind.Intro, 4, new[] { 0, 3 }, 0), S(SectionKind.Verse, 8, MajorVerse, 1),
                S(SectionKind.Chorus, 8, MajorChorus, 2, 118), S(SectionKind.Verse, 8, MajorVerse, 1),
                S(SectionKind.Chorus, 8, MajorChorus, 3), S(SectionKind.Outro, 4, MajorOutro, 1),
            }),
        new SongPlan("signal_fires", "Signal Fires", 707, 53, Scale.Minor, 124, 4,
            new Style(Lead: 81, Pad: 89, Bass: 38, Comp: 90, CompStyle.Stabs, BassStyle.Pulse, DrumStyle.Dance, 0.5),
            Standard(MinorVerse, MinorChorus, MinorBridge, MinorOutro, bridge: true)),
        new SongPlan("hopscotch", "Hopscotch", 808, 57, Scale.Major, 132, 4,
            new Style(Lead: 12, Pad: 48, Bass: 33, Comp: 11, CompStyle.Arpeggio, BassStyle.RootFifth, DrumStyle.Pop, 0.55),
            Standard(new[] { 0, 4, 5, 3 }, new[] { 3, 0, 4, 5, 3, 0, 4, 0 }, MajorBridge, MajorOutro, bridge: true)),
        new SongPlan("glass_orchard", "Glass Orchard", 909, 54, Scale.Minor, 140, 4,
            new Style(Lead: 80, Pad: 91, Bass: 38, Comp: 10, CompStyle.Arpeggio, BassStyle.Pulse, DrumStyle.Dance, 0.55),
            Standard(new[] { 0, 6, 5, 6 }, MinorChorus, MinorBridge, MinorOutro, bridge: true, longIntro: true)),
        new SongPlan("rooftop_run", "Rooftop Run", 1010, 50, Scale.Minor, 152, 4,
            new Style(Lead: 56, Pad: 48, Bass: 34, Comp: 27, CompStyle.Stabs, BassStyle.Walking, DrumStyle.Rock, 0.5),
            Standard(MinorVerse, MinorChorus, MinorBridge, MinorOutro, bridge: true, extraChorus: true)),
        new SongPlan("morning_static", "Morning Static", 1111, 51, Scale.Major, 108, 4,
            new Style(Lead: 11, Pad: 89, Bass: 33, Comp: 4, CompStyle.Pad, BassStyle.Syncopated, DrumStyle.Pop, 0.4, Sevenths: true),
            Standard(new[] { 0, 2, 3, 4 }, MajorChorus, null, MajorOutro, bridge: false)),
        new SongPlan("salt_and_cedar", "Salt and Cedar", 1212, 55, Scale.Minor, 84, 4,
            new Style(Lead: 40, Pad: 49, Bass: 32, Comp: 24, CompStyle.Arpeggio, BassStyle.Roots, DrumStyle.Brushes, 0.25),
            new[]
            {
                S(SectionKind.Intro, 4, new[] { 0, 5 }, 0), S(SectionKind.Verse, 8, MinorVerse, 1),
                S(SectionKind.Chorus, 8, MinorChorus, 2), S(SectionKind.Bridge, 4, MinorBridge, 1),
                S(SectionKind.Chorus, 8, MinorChorus, 2), S(SectionKind.Outro, 4, MinorOutro, 0),
            }),
        new SongPlan("foxglove_express", "Foxglove Express", 1313, 59, Scale.Minor, 136, 4,
            new Style(Lead: 22, Pad: 48, Bass: 33, Comp: 25, CompStyle.Strum, BassStyle.Pulse, DrumStyle.Rock, 0.5),
            new[]
            {
                S(SectionKind.Intro, 4, new[] { 0, 6 }, 0), S(SectionKind.Verse, 8, MinorVerse, 1),
                S(SectionKind.Chorus, 8, MinorChorus, 2), S(SectionKind.Verse, 8, MinorVerse, 1),
                S(SectionKind.Chorus, 8, MinorChorus, 2), S(SectionKind.Bridge, 8, MinorBridge, 1),
                S(SectionKind.Chorus, 8, MinorChorus, 3, 152), S(SectionKind.Outro, 4, MinorOutro, 1),
            }),
    };

    /// <summary>
    /// Fixes one chord per bar. A tempo given here lasts until another section sets one, not just
    /// for this section: Night Ferry moves from 90 to 118 bpm at its first chorus and stays there.
    /// On a song's first section it has no effect, since the plan's own tempo starts the song.
    /// </summary>
    private static Section S(SectionKind kind, int bars, int[] chords, int energy, double? tempo = null) =>
        new(kind, bars, chords, 1, energy, tempo);

    /// <summary>
    /// Builds 40 bars in the plain form, 56 with a bridge, and 4 or 8 more for a long intro or an
    /// extra chorus. Check the length in seconds when changing these counts, because slow songs
    /// have little room: the plain form at 80 bpm would already last 123 seconds.
    /// </summary>
    private static Section[] Standard(int[] verse, int[] chorus, int[]? bridgeChords, int[] outro, bool bridge, bool longIntro = false, bool extraChorus = false)
    {
        // The intro borrows the verse chords. Energy rises from 0 to 2 across these sections and
        // dips for the second verse; in the melody each level adds 4 to the velocity.
        var sections = new List<Section>
        {
            S(SectionKind.Intro, longIntro ? 8 : 4, verse, 0),
            S(SectionKind.Verse, 8, verse, 1),
            S(SectionKind.Chorus, 8, chorus, 2),
            S(SectionKind.Verse, 8, verse, 1),
            S(SectionKind.Chorus, 8, chorus, 2),
        };
        // Both the flag and the chords are needed. The bridge brings its own chorus at energy 3,
        // so the song does not go from the bridge straight to the outro.
        if (bridge && bridgeChords is not null)
        {
            sections.Add(S(SectionKind.Bridge, 8, bridgeChords, 1));
            sections.Add(S(SectionKind.Chorus, 8, chorus, 3));
        }

        // Does not depend on the bridge: without one, this becomes the third chorus and the only
        // one at energy 3.
        if (extraChorus)
        {
            sections.Add(S(SectionKind.Chorus, 8, chorus, 3));
        }

        sections.Add(S(SectionKind.Outro, 4, outro, 1));
        return sections.ToArray();
    }
}
