namespace Tandem.Engine.Drawing;

/// <summary>A filled or outlined circle at its object, radius in local units scaled by the world scale.</summary>
public sealed class CircleRenderer : Drawable
{
    /// <summary>Radius before scaling.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Filled (true) or an outline (false).</summary>
    public bool Filled { get; set; } = true;

    /// <summary>Outline thickness in world units.</summary>
    public float Thickness { get; set; } = 0.05f;

    /// <inheritdoc />
    protected internal override void Draw(RenderContext context)
    {
        var radius = context.ToPixels(Radius * MathF.Abs(Transform.LossyScale.X));
        if (radius <= 0)
        {
            return;
        }
        var center = context.ToScreen(Transform.Position);
        if (Filled)
        {
            context.Renderer.DrawCircle(center, radius, Color);
        }
        else
        {
            context.Renderer.DrawCircleLines(center, radius, context.ToPixels(Thickness), Color);
        }
    }
}
