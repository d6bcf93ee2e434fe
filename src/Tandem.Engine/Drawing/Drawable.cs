using Tandem.Engine.Core;

namespace Tandem.Engine.Drawing;

/// <summary>A world-space component drawn in the render step, lower <see cref="SortingOrder"/> first.</summary>
public abstract class Drawable : Component
{
    /// <summary>Draw order; ties keep creation order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The colour drawn with.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Draws into the frame; only called for active, enabled drawables.</summary>
    protected internal abstract void Draw(RenderContext context);

    /// <inheritdoc />
    protected override void Awake() => World.Drawables.Add(this);
}
