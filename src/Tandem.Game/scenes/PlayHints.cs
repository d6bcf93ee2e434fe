using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;
using Tandem.Game.Gameplay;

namespace Tandem.Game.Scenes;

/// <summary>The tap hint beside a station: a key cap in the side's colour with the key (or "Tap") on it.</summary>
public static class PlayHints
{
    public const float ImageAlpha = 0.3f;
    public const float TextAlpha = 0.45f;

    /// <summary>Height of a hint, in reference pixels.</summary>
    public const float Height = 54f;

    /// <summary>Width of a hint for its caption, in reference pixels: a key cap, or a wider one for "Tap".</summary>
    public static float Width(string caption) => caption.Length > 1 ? 60f : 54f;

    /// <summary>Puts a new caption on a built hint (a key rebound during the play), sized as a new hint would be.</summary>
    public static void SetCaption(TapTutorial hint, string caption)
    {
        var size = new Vector2(Width(caption), Height);
        hint.GetComponent<Rectangle>()!.Size = size;
        hint._tapImage.Size = size;
        hint._text.Size = size;
        hint._text.FontSize = FontSize(caption);
        hint._text.Text = caption;
    }

    private static float FontSize(string caption) => caption.Length > 1 ? 24 : 28;

    public static TapTutorial Build(GameObject canvas, FigurePath path, string caption)
    {
        float width = Width(caption);
        var root = PlayUi.Add<Rectangle>(canvas, "TapTutorial" + caption, PlayUi.Center, Vector2.Zero, new Vector2(width, Height));
        root.Color = Color.Clear;
        var anchor = root.GameObject.AddComponent<WorldAnchor>();
        anchor.Element = root;
        anchor.WorldPoint = path.Station + new Vector3(path.HintOffset, 0f);

        var image = PlayUi.Add<Image>(root.GameObject, "TapImage", PlayUi.Center, Vector2.Zero, new Vector2(width, Height));
        image.Color = PlayPalette.Side(path.Polarity).WithAlpha(ImageAlpha);
        image.Roundness = 0.4f;
        var text = PlayUi.Text(root.GameObject, "TapText", caption, PlayUi.Center, Vector2.Zero, new Vector2(width, Height),
            FontSize(caption), Color.White.WithAlpha(TextAlpha));

        var hint = root.GameObject.AddComponent<TapTutorial>();
        hint._tapImage = image;
        hint._text = text;
        return hint;
    }
}
