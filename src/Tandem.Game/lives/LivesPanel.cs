using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;
using Tandem.Game.Common;

namespace Tandem.Game.Lives;

/// <summary>
/// The lives display (count, countdown, slider) with its <see cref="PlayerLiveManager"/>. Every scene that
/// spends lives carries one, so the manager exists even on the very first launch, before "Home" ever ran.
/// </summary>
public static class LivesPanel
{
    public const string ObjectName = "LivesPanel";
    public const float Width = 260f;
    public const float Height = 64f;

    /// <summary>
    /// Builds the display at the top-left corner of <paramref name="parent"/> and returns its manager, which
    /// sits on the display's root element (move the display through that element).
    /// </summary>
    public static PlayerLiveManager Create(GameObject parent)
    {
        var root = HomeUi.Add<Rectangle>(parent, ObjectName, 0, 0, Width, Height);
        root.Color = Color.Clear;
        var obj = root.GameObject;

        HomeUi.Pill(obj, "LivesIcon", 0, 8, 14, 14, HomeColors.AccentRed);
        HomeUi.Text(obj, "LivesCaption", "LIVES", 22, 2, 120, 24, 15, HomeColors.Muted);
        var count = HomeUi.Text(obj, "TextLives", "10/10", 22, 22, 110, 30, 28);
        var countdown = HomeUi.Text(obj, "TextTimeToRegenerate", "MAX", 120, 22, Width - 120, 30, 20,
            HomeColors.Muted, TextAlignment.Right);
        var slider = HomeUi.Add<Slider>(obj, "SliderTime", 22, 56, Width - 22, 8);
        slider.Interactable = false;
        slider.BackgroundColor = HomeColors.SurfaceRaised;
        slider.FillColor = HomeColors.AccentRed;

        var manager = obj.AddComponent<PlayerLiveManager>();
        manager.TextLives = count;
        manager.TextTimeToRegenerate = countdown;
        manager.SliderTime = slider;
        return manager;
    }
}
