namespace Tandem.ContentTool.Authoring;

/// <summary>
/// A moment of the music worth a chart note: a melody onset (with how long the melody then sounds) or a
/// rhythm onset where the melody is silent, scored by metric weight and accents.
/// </summary>
public sealed record ChartCandidate(double Time, double Strength, int Metric, int? MelodyPitch, double Sounding);
