namespace Tandem.Composer;

public enum SectionKind
{
    Intro,
    Verse,
    Chorus,
    Bridge,
    Outro,
}

public enum CompStyle
{
    Pad,
    Arpeggio,
    Strum,
    Stabs,
    Waltz,
}

public enum BassStyle
{
    Roots,
    RootFifth,
    Pulse,
    Walking,
    Syncopated,
}

public enum DrumStyle
{
    Brushes,
    Pop,
    Rock,
    Dance,
    Waltz,
}

/// <summary>One stretch of a song: its length, its chords (root degrees, cycled) and its energy 0-3.</summary>
public sealed record Section(SectionKind Kind, int Bars, int[] Chords, int ChordsPerBar, int Energy, double? Tempo = null);

/// <summary>Instruments (General MIDI programs) and the patterns that give a song its style.</summary>
public sealed record Style(
    int Lead,
    int Pad,
    int Bass,
    int Comp,
    CompStyle CompStyle,
    BassStyle BassStyle,
    DrumStyle DrumStyle,
    double Density,
    bool Sevenths = false);

/// <summary>Everything needed to compose one song.</summary>
public sealed record SongPlan(
    string Key,
    string Title,
    int Seed,
    int Tonic,
    int[] Mode,
    double Tempo,
    int BeatsPerBar,
    Style Style,
    IReadOnlyList<Section> Sections);
