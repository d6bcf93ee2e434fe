/*
 * Builds the opening title card and puts a SceneDecider on its canvas; Build itself loads no other
 * scene, so leaving this one rests with that component.
 */
using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;
using Tandem.Game.Common;
using Tandem.Game.Songs;

namespace Tandem.Game.Scenes;

/// <summary>The scene the game opens with: a quiet title card while <see cref="SceneDecider"/> routes.</summary>
public static class FirstScene
{
    public const string Name = "First";

    public static void Build(Scene scene)
    {
        var world = scene.World;
        world.Camera.BackgroundColor = HomeColors.Background;
        var canvas = HomeUi.AddRoot<Rectangle>(world, "FirstCanvas");
        canvas.Color = HomeColors.Background;
        var title = HomeUi.Text(canvas.GameObject, "GameTitle", "TANDEM", 0, 0, 600, 80, 64, HomeColors.Text,
            TextAlignment.Center);
        // Anchors the title to the canvas centre in place of the 0, 0 given above, so it stays
        // centred in any window shape.
        title.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 80));
        canvas.GameObject.AddComponent<SceneDecider>();
    }
}
