namespace Tandem.Game.Calibration;

/// <summary>
/// The calibration's click track, made in code: a second of silence, a bar of four count-in clicks, then
/// the clicks to tap along with, all at a steady tempo, and a second of silence at the end. Count-in
/// clicks are pitched lower than the clicks to tap.
/// </summary>
public static class ClickTrack
{
    public const int SampleRate = 44100;
    public const double Bpm = 120;
    public const int CountIn = 4;
    public const int TapClicks = 16;
    public const double Lead = 1.0;
    public const double Tail = 1.0;

    private const double ClickSeconds = 0.035;

    /// <summary>Seconds between clicks.</summary>
    public static double Beat => 60.0 / Bpm;

    /// <summary>Length of the whole track in seconds.</summary>
    public static double Length => Lead + (CountIn + TapClicks) * Beat + Tail;

    /// <summary>Track time of the count-in click <paramref name="i"/> (0-based).</summary>
    public static double CountInTime(int i) => Lead + i * Beat;

    /// <summary>Track time of the click to tap <paramref name="i"/> (0-based).</summary>
    public static double TapTime(int i) => Lead + (CountIn + i) * Beat;

    /// <summary>The track's mono samples: each click a decaying tone that starts exactly on its sample.</summary>
    public static float[] Samples()
    {
        var samples = new float[(int)Math.Round(Length * SampleRate)];
        for (var i = 0; i < CountIn; i++)
        {
            AddClick(samples, CountInTime(i), 880, 0.45f);
        }
        for (var i = 0; i < TapClicks; i++)
        {
            AddClick(samples, TapTime(i), 1760, 0.6f);
        }
        return samples;
    }

    private static void AddClick(float[] samples, double at, double frequency, float level)
    {
        var start = (int)Math.Round(at * SampleRate);
        var length = (int)(ClickSeconds * SampleRate);
        for (var n = 0; n < length && start + n < samples.Length; n++)
        {
            var t = n / (double)SampleRate;
            // a sharp attack so the click's moment is its first sample, then a quick decay
            var envelope = Math.Exp(-t / 0.008);
            samples[start + n] += (float)(level * envelope * Math.Sin(2 * Math.PI * frequency * t));
        }
    }
}
