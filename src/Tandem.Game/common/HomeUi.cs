using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Hosting;
using Tandem.Engine.UI;

namespace Tandem.Game.Common;

/// <summary>
/// Small builders for the menu's widgets, placed by their top-left corner inside the parent's top-left
/// (positions in reference pixels, y growing downwards as a designer reads a layout).
/// </summary>
public static class HomeUi
{
    private static readonly Vector2 TopLeft = new(0f, 1f);

    public static T Add<T>(GameObject parent, string name, float x, float y, float width, float height)
        where T : UiElement, new()
    {
        var obj = new GameObject(name, parent.Transform);
        var element = obj.AddComponent<T>();
        element.Place(TopLeft, new Vector2(x, -y), new Vector2(width, height), TopLeft);
        return element;
    }

    public static T AddRoot<T>(World world, string name) where T : UiElement, new()
    {
        var element = world.CreateObject(name).AddComponent<T>();
        element.Stretch();
        return element;
    }

    public static Rectangle Card(GameObject parent, string name, float x, float y, float width, float height,
        Color? color = null)
    {
        var card = Add<Rectangle>(parent, name, x, y, width, height);
        card.Color = color ?? HomeColors.Surface;
        card.Roundness = Math.Min(0.3f, 24f / Math.Min(width, height));
        return card;
    }

    /// <summary>A filled rectangle with fully rounded ends: bars, stripes, dots.</summary>
    public static Rectangle Pill(GameObject parent, string name, float x, float y, float width, float height, Color color)
    {
        var pill = Add<Rectangle>(parent, name, x, y, width, height);
        pill.Color = color;
        pill.Roundness = 1f;
        return pill;
    }

    /// <summary>
    /// A modal panel over the whole of <paramref name="root"/>: a scrim that takes the clicks, holding a centred
    /// dialog with an accent stripe along its top. Returns the scrim (the panel to open and close) and the dialog.
    /// </summary>
    public static (Rectangle Panel, GameObject Dialog) Dialog(GameObject root, string panelName, string dialogName,
        string accentName, float width, float height, Color accent)
    {
        var panel = Add<Rectangle>(root, panelName, 0, 0, 0, 0);
        panel.Stretch();
        panel.Color = HomeColors.Scrim;
        panel.BlocksPointer = true;
        var dialog = Add<Rectangle>(panel.GameObject, dialogName, 0, 0, width, height);
        dialog.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        dialog.Color = HomeColors.Surface;
        dialog.Roundness = 0.1f;
        Pill(dialog.GameObject, accentName, 24, 10, width - 48, 4, accent);
        return (panel, dialog.GameObject);
    }

    public static Label Text(GameObject parent, string name, string text, float x, float y, float width,
        float height, float fontSize, Color? color = null, TextAlignment alignment = TextAlignment.Left)
    {
        var label = Add<Label>(parent, name, x, y, width, height);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? HomeColors.Text;
        label.Alignment = alignment;
        return label;
    }

    public static Button Button(GameObject parent, string name, string text, float x, float y, float width,
        float height, Color color, Action onClick, float fontSize = 20f)
    {
        var button = Add<Button>(parent, name, x, y, width, height);
        button.Color = color;
        button.Roundness = 0.4f;
        button.OnClick += onClick;
        Text(button.GameObject, name + "Text", text, 0, 0, width, height, fontSize, HomeColors.Text,
            TextAlignment.Center);
        return button;
    }

    public static TextField Field(GameObject parent, string name, string placeholder, float x, float y,
        float width, float height)
    {
        var field = Add<TextField>(parent, name, x, y, width, height);
        field.Placeholder = placeholder;
        field.FontSize = 20f;
        return field;
    }
}
