using Tandem.ContentTool.Authoring;

namespace Tandem.ContentTool.Tests.Authoring;

/// <summary>A small song built in code: a tune with a long note closing every fourth bar, bass and a pop beat.</summary>
internal static class MusicFixture
{
    public const int MelodyTrack = 1;

    public static readonly IReadOnlyDictionary<int, string> Names = new Dictionary<int, string>
    {
        [MelodyTrack] = "Melody",
        [2] = "Bass",
        [3] = "Drums",
    };

    /// <summary>Notes of the tune as (beat, length in beats, pitch), four bars repeated; it rests for two beats in the second bar.</summary>
    public static IEnumerable<(double Beat, double Length, int Pitch)> TuneBeats(int bars)
    {
        var phrase = new (double, double, int)[]
        {
            (0, 1, 72), (1, 0.5, 74), (1.5, 0.5, 76), (2, 1, 77), (3, 1, 76),
            (4, 1.5, 74), (5.5, 0.5, 72),
            (8, 0.5, 76), (8.5, 0.5, 77), (9, 0.5, 79), (9.5, 0.5, 77), (10, 1, 76), (11, 1, 74),
            (12, 4, 72),
        };
        for (var start = 0; start < bars * 4; start += 16)
        {
            foreach (var (beat, length, pitch) in phrase)
            {
                if (start + beat < bars * 4)
                {
                    yield return (start + beat, length, pitch);
                }
            }
        }
    }

    public static MusicPiece Piece(double bpm = 120, int bars = 24)
    {
        var beat = 60 / bpm;
        var notes = new List<MusicNote>();
        foreach (var (b, length, pitch) in TuneBeats(bars))
        {
            notes.Add(new MusicNote(b * beat, length * beat * 0.95, pitch, 96, 0, MelodyTrack));
        }

        for (var b = 0; b < bars * 4; b++)
        {
            notes.Add(new MusicNote(b * beat, beat * 0.9, b % 8 < 4 ? 36 : 43, 90, 1, 2));
            notes.Add(new MusicNote(b * beat, 0.1, b % 2 == 0 ? 36 : 38, 100, 9, 3));
            notes.Add(new MusicNote((b + 0.5) * beat, 0.1, 42, 70, 9, 3));
        }

        return MusicPiece.AtTempo(bpm, 4, notes, Names);
    }
}
