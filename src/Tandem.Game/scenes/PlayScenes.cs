using Tandem.Engine.Core;
using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>Registers the play scenes under their figure names.</summary>
public static class PlayScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(nameof(PlaySceneType.PlayCircleOverlap), PlayCircleOverlapScene.Build);
    }
}
