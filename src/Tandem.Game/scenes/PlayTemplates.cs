using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Physics;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;

namespace Tandem.Game.Scenes;

/// <summary>The templates a play scene copies: notes, bullets and the hit and success effects of each side.</summary>
public static class PlayTemplates
{
    // Draw order: paths, trails, stations, bullets, notes, effects.
    public const int TrailOrder = 10;
    public const int StationOrder = 20;
    public const int BulletOrder = 30;
    public const int NoteOrder = 40;
    public const int EffectOrder = 50;

    public const float NoteRadius = PlayTuning.NoteRadius;
    public const float BulletRadius = PlayTuning.BulletRadius;
    public const float TrailStartWidth = PlayTuning.TrailStartWidth;
    public const float TrailEndWidth = PlayTuning.TrailStartWidth * 0.5f;

    public static Template Note(Polarity side) => new("MusicNote" + Suffix(side), obj =>
    {
        var glow = obj.AddComponent<CircleRenderer>();
        glow.Radius = PlayTuning.NoteRadius * 1.35f;
        glow.Color = PlayPalette.Side(side).WithAlpha(0.35f);
        glow.SortingOrder = NoteOrder;

        var body = obj.AddComponent<CircleRenderer>();
        body.Radius = PlayTuning.NoteRadius;
        body.Color = PlayPalette.Side(side);
        body.SortingOrder = NoteOrder;

        var core = obj.AddComponent<CircleRenderer>();
        core.Radius = PlayTuning.NoteRadius * 0.45f;
        core.Color = PlayPalette.Light(side);
        core.SortingOrder = NoteOrder;

        var collider = obj.AddComponent<CircleCollider>();
        collider.Radius = PlayTuning.NoteRadius;
        PlayLayers.AsNote(collider, side);

        var trail = obj.AddComponent<TrailRenderer>();
        trail.StartWidth = PlayTuning.TrailStartWidth;
        trail.EndWidth = TrailEndWidth;
        trail.Color = PlayPalette.Side(side).WithAlpha(0.55f);
        trail.SortingOrder = TrailOrder;

        var note = obj.AddComponent<MusicNote>();
        note._polarity = side;
        note._trailRenderer = trail;
        note._scaleAtBeat = PlayTuning.ScaleAtBeat;
    });

    public static Template Bullet(Polarity side) => Bullet(side, HitEffect(side));

    public static Template Bullet(Polarity side, Template hitEffect) => new("Bullet" + Suffix(side), obj =>
    {
        obj.Transform.SetUniformScale(PlayTuning.BulletScale);

        var body = obj.AddComponent<CircleRenderer>();
        body.Radius = PlayTuning.BulletRadius;
        body.Color = PlayPalette.Light(side).WithAlpha(0.5f);
        body.SortingOrder = BulletOrder;

        var collider = obj.AddComponent<CircleCollider>();
        collider.Radius = PlayTuning.BulletRadius;
        PlayLayers.AsCatcher(collider, side);

        var bullet = obj.AddComponent<Bullet>();
        bullet.Polarity = side;
        bullet.Active = true;
        bullet._hitEffectTemplate = hitEffect;
    });

    /// <summary>A quick flash where a note was taken.</summary>
    public static Template HitEffect(Polarity side) => new("HitEffect" + Suffix(side), obj =>
        AddBurst(obj, PlayPalette.Light(side).WithAlpha(0.8f), filled: true, radius: 0.3f, lifetime: 0.25f, toScale: 2.2f));

    /// <summary>Radius of the success ring as it starts, in world units.</summary>
    public const float SuccessRingRadius = 0.45f;

    /// <summary>What the success ring grows to, times its start: it stops short of the station's key hint.</summary>
    public const float SuccessRingScale = 1.4f;

    /// <summary>Line width of the bursts' rings, in world units.</summary>
    public const float BurstThickness = 0.06f;

    /// <summary>A ring that spreads from the station on a perfect hit; copied under the play controller at the origin.</summary>
    public static Template SuccessEffect(Polarity side, Vector3 station) => new("Success" + Suffix(side), obj =>
    {
        obj.Transform.LocalPosition = station;
        AddBurst(obj, PlayPalette.Side(side), filled: false, radius: SuccessRingRadius, lifetime: 0.4f,
            toScale: SuccessRingScale);
    });

    private static void AddBurst(GameObject obj, Color color, bool filled, float radius, float lifetime, float toScale)
    {
        var circle = obj.AddComponent<CircleRenderer>();
        circle.Radius = radius;
        circle.Filled = filled;
        circle.Thickness = BurstThickness;
        circle.Color = color;
        circle.SortingOrder = EffectOrder;
        var burst = obj.AddComponent<EffectBurst>();
        burst.Circle = circle;
        burst.Lifetime = lifetime;
        burst.ToScale = toScale;
    }

    private static string Suffix(Polarity side) => side.ToString();
}
