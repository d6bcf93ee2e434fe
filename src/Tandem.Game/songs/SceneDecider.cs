using System.Collections;
using Tandem.Engine.Core;
using Tandem.Engine.Tasks;
using Tandem.Game.Common;
using Tandem.Game.Scenes;

namespace Tandem.Game.Songs;

/// <summary>
/// Routes the first scene: a brand-new player goes straight into a play session, everyone else to "Home".
/// </summary>
public class SceneDecider : Component
{
    protected override void Start()
    {
        StartTask(Route());
    }

    private IEnumerator Route()
    {
        yield return new WaitForSeconds(0.3f);

        SceneLoad load;
        if (GameStore.PlaySessionCount == 0)
        {
            load = World.Scenes.LoadSceneAsync(PlaySceneType.PlayCircleOverlap.ToString());
            GameStore.PlaySessionCount = GameStore.PlaySessionCount + 1;
        }
        else
        {
            load = World.Scenes.LoadSceneAsync(HomeScene.Name);
            yield return new WaitForSeconds(1f);
            // Usually unreached: "Home" replaces this scene (and ends this task) within the wait.
            GameStore.PlaySessionCount = GameStore.PlaySessionCount + 1;
        }

        while (!load.IsDone)
        {
            yield return null;
        }
    }
}
