using System.Numerics;
using Tandem.Engine.Core;

namespace Tandem.Engine.UI;

/// <summary>Lines up the shown child elements of its object side by side, centred on the object's pivot, with
/// <see cref="Spacing"/> between them; a child that is hidden (inactive) leaves no gap. Runs each frame.</summary>
public sealed class RowLayout : Component
{
    /// <summary>Gap between neighbours, in reference pixels.</summary>
    public float Spacing { get; set; } = 16f;

    /// <inheritdoc />
    protected override void Update() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var total = 0f;
        var count = 0;
        foreach (var child in Transform.ChildList)
        {
            if (Shown(child) is { } e)
            {
                total += e.Size.X;
                count++;
            }
        }
        total += Spacing * Math.Max(0, count - 1);
        var x = -total / 2;
        foreach (var child in Transform.ChildList)
        {
            if (Shown(child) is not { } e)
            {
                continue;
            }
            var center = new Vector2(0.5f, 0.5f);
            e.AnchorMin = center;
            e.AnchorMax = center;
            e.Pivot = center;
            e.AnchoredPosition = new Vector2(x + e.Size.X / 2, 0);
            x += e.Size.X + Spacing;
        }
    }

    private static UiElement? Shown(Transform child) =>
        child.GameObject.IsDestroyed || !child.GameObject.ActiveSelf ? null : child.GameObject.GetComponent<UiElement>();
}
