using Tandem.Engine.Core;

namespace Tandem.Game.Scenes;

/// <summary>Registers the play scenes under their figure names.</summary>
public static class PlayScenes
{
    public static void Register(SceneManager scenes)
    {
        foreach (var figure in PlayFigures.All)
        {
            scenes.Register(figure.SceneName, scene => PlaySceneBuilder.Build(scene, figure));
        }
    }
}
