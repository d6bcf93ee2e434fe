/*
 * Creates UI elements as children of a given object, with every other helper going through Add.
 * Text fills in a label on top of that, and Button nests such a label inside itself.
 */
using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;

namespace Tandem.Game.Scenes;

/// <summary>Small helpers for laying out the play scene's display in reference pixels.</summary>
public static class PlayUi
{
    /// <summary>
    /// Anchors are fractions of the parent, with y growing upwards: 0 is the bottom edge and 1 the
    /// top.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);

    /// <summary>An element under <paramref name="parent"/>, anchored and pivoted at <paramref name="anchor"/>.</summary>
    public static T Add<T>(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        where T : UiElement, new()
    {
        var obj = new GameObject(name, parent.Transform);
        var element = obj.AddComponent<T>();
        // The anchor is passed again as the pivot, so a TopRight element at position zero has its
        // own top right corner in the parent's corner.
        element.Place(anchor, position, size, anchor);
        return element;
    }

    public static Label Text(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Add<Label>(parent, name, anchor, position, size);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A button with its caption as a child label.</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 position, Vector2 size, Color color)
    {
        var button = Add<Button>(parent, name, Center, position, size);
        button.Color = color;
        button.Roundness = 0.35f;
        var label = Text(button.GameObject, name + "Caption", caption, Center, Vector2.Zero, size, 24f, PlayPalette.Text);
        // Stretching makes the caption follow the button's area instead of keeping the fixed size
        // passed just above.
        label.Stretch();
        return button;
    }
}
