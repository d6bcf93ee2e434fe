using Tandem.Engine.Core;
using Tandem.Game.Gameplay;

namespace Tandem.Game.Scenes;

/// <summary>Registers the play scenes under their figure names.</summary>
public static class PlayScenes
{
    /// <summary>Registers one scene per figure; <paramref name="extras"/>, when given, adds to each built scene.</summary>
    public static void Register(SceneManager scenes, Action<Scene, InGameUiManager>? extras = null)
    {
        foreach (var figure in PlayFigures.All)
        {
            scenes.Register(figure.SceneName, scene =>
            {
                var display = PlaySceneBuilder.Build(scene, figure);
                extras?.Invoke(scene, display);
            });
        }
    }
}
