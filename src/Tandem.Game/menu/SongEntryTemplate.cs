using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;

namespace Tandem.Game.Menu;

/// <summary>The song list's entry: a card with title, artist and length, and the preview and play buttons.</summary>
public static class SongEntryTemplate
{
    /// <summary>Width of the title and artist labels: from their left margin to 12 px before the length label.</summary>
    public const float TextWidth = 378f;

    public static Template Create(float height)
    {
        return new Template("SongSelect", entry => Build(entry, height));
    }

    private static void Build(GameObject entry, float height)
    {
        var card = entry.AddComponent<Rectangle>();
        card.Color = HomeColors.SurfaceRaised;
        card.Roundness = 0.18f;
        // Full width of the list, stacked from its top by the list's layout.
        card.AnchorMin = new Vector2(0f, 1f);
        card.AnchorMax = new Vector2(1f, 1f);
        card.Pivot = new Vector2(0.5f, 1f);
        card.Size = new Vector2(0f, height);

        // Title and artist end short of the length label; longer ones end in an ellipsis.
        var title = HomeUi.Text(entry, "TextTitle", "", 22, 14, TextWidth, 30, 24);
        var artist = HomeUi.Text(entry, "TextArtist", "", 22, 46, TextWidth, 24, 17, HomeColors.Muted);

        var right = new Vector2(1f, 0.5f);
        var duration = HomeUi.Add<Label>(entry, "TextDuration", 0, 0, 70, 30);
        duration.Place(right, new Vector2(-222f, 0f), new Vector2(70, 30), right);
        duration.FontSize = 19f;
        duration.Color = HomeColors.Muted;
        duration.Alignment = TextAlignment.Right;

        var select = entry.AddComponent<SongSelect>();
        select.Bind(title, artist, duration);
        RightButton(entry, "ButtonPreview", "Preview", -112f, 96f, HomeColors.Outline, select.OnPreview);
        RightButton(entry, "ButtonPlay", "Play", -16f, 84f, HomeColors.Accent, select.OnPlay);
    }

    private static void RightButton(GameObject entry, string name, string text, float x, float width, Color color,
        Action onClick)
    {
        var right = new Vector2(1f, 0.5f);
        var button = HomeUi.Button(entry, name, text, 0, 0, width, 42, color, onClick);
        button.Place(right, new Vector2(x, 0f), new Vector2(width, 42), right);
    }
}
