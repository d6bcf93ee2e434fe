using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;
using Tandem.Game.Common;

namespace Tandem.Game.Menu;

/// <summary>The song list's entry: a card with title, artist and length, and the preview and play buttons.</summary>
public static class SongEntryTemplate
{
    /// <summary>Width of the title and artist labels: from their left margin to 8 px before the difficulty.</summary>
    public const float TextWidth = 172f;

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

        // Title and artist end short of the difficulty; longer ones end in an ellipsis.
        var title = HomeUi.Text(entry, "TextTitle", "", 22, 14, TextWidth, 30, 24);
        var artist = HomeUi.Text(entry, "TextArtist", "", 22, 46, TextWidth, 24, 17, HomeColors.Muted);

        var right = new Vector2(1f, 0.5f);
        var duration = HomeUi.Add<Label>(entry, "TextDuration", 0, 0, 52, 30);
        duration.Place(right, new Vector2(-196f, 0f), new Vector2(52, 30), right);
        duration.FontSize = 19f;
        duration.Color = HomeColors.Muted;
        duration.Alignment = TextAlignment.Right;

        // shown only on the player's own songs, between the difficulty and the length
        var remove = HomeUi.Button(entry, "ButtonRemove", "\u2715", 0, 0, 36, 40, HomeColors.Outline, () => { }, 18f);
        remove.Place(right, new Vector2(-250f, 0f), new Vector2(36, 40), right);
        remove.Transform.SetUniformScale(0f);

        var select = entry.AddComponent<SongSelect>();
        select.Bind(title, artist, duration, remove);
        BuildDifficulty(entry, select);
        RightButton(entry, "ButtonPreview", "Preview", -100f, 88f, HomeColors.Outline, select.OnPreview);
        RightButton(entry, "ButtonPlay", "Play", -16f, 76f, HomeColors.Accent, select.OnPlay);
    }

    // "<  Normal · 212  >": the arrows step through the difficulties, the middle steps up and wraps round. The
    // middle is wide enough for the longest name and its count on a small window, where text keeps a legible size.
    private static void BuildDifficulty(GameObject entry, SongSelect select)
    {
        const float x = 202f, y = 10f, arrow = 18f, middle = 168f, height = 30f;
        HomeUi.Button(entry, "ButtonEasier", "<", x, y, arrow, height, HomeColors.Outline, () => select.StepDifficulty(-1), 17f);
        var pill = HomeUi.Button(entry, "ButtonDifficulty", "", x + arrow + 3, y, middle, height, HomeColors.Surface,
            () => select.StepDifficulty(1, wrap: true), 14f);
        HomeUi.Button(entry, "ButtonHarder", ">", x + arrow + 6 + middle, y, arrow, height, HomeColors.Outline,
            () => select.StepDifficulty(1), 17f);
        select.BindDifficulty(pill.GameObject.GetComponentInChildren<Label>()!);
        var best = HomeUi.Text(entry, "TextBest", "", x, 48, arrow * 2 + middle + 6, 22, 15, HomeColors.Muted,
            TextAlignment.Center);
        select.BindBest(best);
    }

    private static void RightButton(GameObject entry, string name, string text, float x, float width, Color color,
        Action onClick)
    {
        var right = new Vector2(1f, 0.5f);
        var button = HomeUi.Button(entry, name, text, 0, 0, width, 42, color, onClick);
        button.Place(right, new Vector2(x, 0f), new Vector2(width, 42), right);
    }
}
