namespace Tandem.Composer;

/// <summary>A diatonic scale on a tonic; degrees count from 0 and run past the octave both ways.</summary>
public sealed class Scale
{
    public static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    public static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    public static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };
    public static readonly int[] Mixolydian = { 0, 2, 4, 5, 7, 9, 10 };

    private readonly int[] _steps;

    public Scale(int tonic, int[] steps)
    {
        Tonic = tonic;
        _steps = steps;
    }

    /// <summary>MIDI pitch of degree 0 in the reference octave.</summary>
    public int Tonic { get; }

    public int Pitch(int degree)
    {
        var octave = (int)Math.Floor(degree / 7.0);
        return Tonic + (12 * octave) + _steps[degree - (7 * octave)];
    }

    /// <summary>The degree whose pitch is nearest to the given pitch (lower one on ties).</summary>
    public int DegreeNear(int pitch)
    {
        var best = 0;
        var bestDistance = int.MaxValue;
        for (var d = -28; d <= 42; d++)
        {
            var distance = Math.Abs(Pitch(d) - pitch);
            if (distance < bestDistance)
            {
                best = d;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>Degrees of the triad (or seventh chord) built on a root degree.</summary>
    public static int[] ChordDegrees(int root, bool seventh) =>
        seventh ? new[] { root, root + 2, root + 4, root + 6 } : new[] { root, root + 2, root + 4 };

    public static bool IsChordTone(int degree, int root)
    {
        var offset = ((degree - root) % 7 + 7) % 7;
        return offset is 0 or 2 or 4;
    }
}
