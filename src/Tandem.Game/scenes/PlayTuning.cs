namespace Tandem.Game.Scenes;

/// <summary>
/// Sizes and speed shared by every figure, chosen together so that a press about 40 ms either side
/// of a note's arrival is perfect and about 120 ms either side is a hit.
/// </summary>
/// <remarks>
/// A press while the note is within reach starts the contact at once; the hit is perfect when the
/// note's centre is closer than bullet radius minus note radius (unscaled), so the perfect window is
/// (<see cref="BulletRadius"/> - <see cref="NoteRadius"/>) / <see cref="NoteSpeed"/>. Reach uses the
/// scaled circles: the bullet at <see cref="BulletScale"/> under the idle station and the note at
/// <see cref="ScaleAtBeat"/>. Because reach + note radius exceeds the bullet radius, a press held long
/// before the note comes meets it at the edge of reach: a plain hit, never a free perfect.
/// </remarks>
public static class PlayTuning
{
    /// <summary>World units per second along every path; D of a figure is half its path over this.</summary>
    public const float NoteSpeed = 4.5f;

    public const float ScaleAtBeat = 2f;

    public const float NoteRadius = 0.15f;

    public const float BulletRadius = 0.33f;

    /// <summary>The bullet's local scale, so its reach is 0.24 units under a station of scale 1.</summary>
    public const float BulletScale = 8f / 11f;

    public const float StationScale = 1f;

    /// <summary>A note leaves the station's trigger a little after it leaves a fresh bullet's reach.</summary>
    public const float StationRadius = 0.3f;

    public const float TrailStartWidth = 2f * NoteRadius;

    public static float PerfectWindow => (BulletRadius - NoteRadius) / NoteSpeed;

    public static float HitWindow => (BulletRadius * BulletScale * StationScale + NoteRadius * ScaleAtBeat) / NoteSpeed;
}
