using Tandem.Engine.Physics;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>
/// The trigger layers of a play. A note meets only the catchers of its side (its station and the
/// station's bullets), never another note; catchers never meet one another. Colliders left on the
/// default layer 0 still meet everything.
/// </summary>
public static class PlayLayers
{
    public const int BlueNotes = 1;
    public const int RedNotes = 2;
    public const int BlueCatchers = 3;
    public const int RedCatchers = 4;

    private const uint Default = 1u << 0;

    /// <summary>Puts a note's trigger on its side's note layer.</summary>
    public static void AsNote(CircleCollider collider, Polarity side)
    {
        collider.Layer = side == Polarity.Positive ? BlueNotes : RedNotes;
        collider.Mask = Default | CircleCollider.LayerBit(side == Polarity.Positive ? BlueCatchers : RedCatchers);
    }

    /// <summary>Puts a station's or bullet's trigger on its side's catcher layer.</summary>
    public static void AsCatcher(CircleCollider collider, Polarity side)
    {
        collider.Layer = side == Polarity.Positive ? BlueCatchers : RedCatchers;
        collider.Mask = Default | CircleCollider.LayerBit(side == Polarity.Positive ? BlueNotes : RedNotes);
    }
}
