/*
 * Start records the circle's alpha and Update ages the burst, both drawing through Apply, so
 * Circle has to be assigned before Start.
 */
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;

namespace Tandem.Game.Scenes;

/// <summary>A short flash: its circle grows and fades over <see cref="Lifetime"/>, then the object removes itself.</summary>
public class EffectBurst : Component
{
    public CircleRenderer Circle = null!;
    public float Lifetime = 0.3f;
    public float FromScale = 1f;
    public float ToScale = 2f;

    private float _age;
    private float _alpha;

    protected override void Start()
    {
        _alpha = Circle.Color.A;
        Apply(0f);
    }

    protected override void Update()
    {
        _age += Time.DeltaTimeF;
        // Checked before the division, so progress stays below 1 and a zero Lifetime never
        // divides.
        if (_age >= Lifetime)
        {
            Destroy(GameObject);
            return;
        }
        Apply(_age / Lifetime);
    }

    private void Apply(float t)
    {
        // Growth is fast first: halfway through, size has covered 0.75 of its range while alpha is
        // at half.
        float eased = 1f - (1f - t) * (1f - t);
        Transform.SetUniformScale(FromScale + (ToScale - FromScale) * eased);
        Circle.Color = Circle.Color.WithAlpha(_alpha * (1f - t));
    }
}
