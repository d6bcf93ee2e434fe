using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Physics;
using Tandem.Engine.Tweens;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;

namespace Tandem.Game.Scenes;

/// <summary>The designer values of the pieces every play scene copies: notes, bullets and effects.</summary>
public static class PlayTemplates
{
    public const float NoteRadius = 0.2f;
    public const float BulletRadius = 0.45f;
    public const float TrailStartWidth = 0.36f;
    public const float TrailEndWidth = 0.04f;

    /// <summary>A note of one side: a disc with a trail and a circle trigger.</summary>
    public static Template Note(Polarity polarity) => new("Note" + polarity, go =>
    {
        var colour = Constants.Of(polarity);
        var trail = go.AddComponent<TrailRenderer>();
        trail.StartWidth = TrailStartWidth;
        trail.EndWidth = TrailEndWidth;
        trail.Color = colour.WithAlpha(0.55f);
        trail.SortingOrder = 1;
        var disc = go.AddComponent<CircleRenderer>();
        disc.Radius = NoteRadius;
        disc.Color = colour;
        disc.SortingOrder = 2;
        go.AddComponent<CircleCollider>().Radius = NoteRadius;
        var note = go.AddComponent<MusicNote>();
        note._polarity = polarity;
        note._trailRenderer = trail;
    });

    /// <summary>A station's bullet: a ring with a circle trigger, active as made.</summary>
    public static Template Bullet(Polarity polarity)
    {
        var hitEffect = Burst("HitEffect" + polarity, Constants.Of(polarity), 0.3f, 2.2f, 0.25f);
        return new Template("Bullet" + polarity, go =>
        {
            var ring = go.AddComponent<CircleRenderer>();
            ring.Radius = BulletRadius;
            ring.Filled = false;
            ring.Thickness = 0.06f;
            ring.Color = Color.White.WithAlpha(0.8f);
            ring.SortingOrder = 3;
            go.AddComponent<CircleCollider>().Radius = BulletRadius;
            var bullet = go.AddComponent<Gameplay.Bullet>();
            bullet.Polarity = polarity;
            bullet.Active = true;
            bullet._hitEffectTemplate = hitEffect;
        });
    }

    /// <summary>The ring that swells at a station on a perfect hit, placed at <paramref name="station"/>.</summary>
    public static Template Success(Polarity polarity, Vector3 station) =>
        Burst("Success" + polarity, Color.White, 0.5f, 2.5f, 0.35f, station);

    // An expanding ring that removes itself when it has grown.
    private static Template Burst(string name, Color colour, float radius, float growTo, float duration, Vector3 at = default) =>
        new(name, go =>
        {
            go.Transform.LocalPosition = at;
            var ring = go.AddComponent<CircleRenderer>();
            ring.Radius = radius;
            ring.Filled = false;
            ring.Thickness = 0.05f;
            ring.Color = colour;
            ring.SortingOrder = 4;
            go.Transform.ScaleTo(growTo, duration).OnComplete(go.Destroy);
        });
}
