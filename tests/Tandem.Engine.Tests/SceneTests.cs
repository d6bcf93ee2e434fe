/*
 * Checks that a scene load finishes during a later Step, not inside LoadSceneAsync, and that the
 * returned SceneLoad reports the outcome. A successful load runs the builder registered under the
 * name, removes the previous scene's objects except those marked with KeepAcrossScenes, and
 * switches ActiveSceneName. A task can yield the SceneLoad to wait for it.
 */
using System.Collections;
using Tandem.Engine.Core;
using Tandem.Engine.Logging;

namespace Tandem.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void LoadCompletesOnALaterFrameAndKeptObjectsSurvive()
    {
        using var t = new TestWorld();
        var scenes = t.World.Scenes;
        scenes.Register("Home", s => s.CreateObject("home marker"));
        scenes.Register("Play", s => s.CreateObject("play marker"));
        var first = scenes.LoadSceneAsync("Home");
        Assert.True(t.World.StepUntil(() => first.IsDone));
        var kept = t.World.CreateObject("manager");
        kept.KeepAcrossScenes();
        // The reference is taken before the load, so that Exists can be asked about the old object
        // afterwards.
        var homeMarker = t.World.Find("home marker");

        var load = scenes.LoadSceneAsync("Play");
        Assert.False(load.IsDone);
        Assert.Equal("Home", scenes.ActiveSceneName);
        t.World.Step();

        Assert.True(load.IsDone);
        Assert.True(load.Succeeded);
        Assert.Equal("Play", scenes.ActiveSceneName);
        Assert.False(homeMarker.Exists());
        Assert.True(kept.Exists());
        Assert.NotNull(t.World.Find("play marker"));
        Assert.True(t.World.Logger.Contains(LogLevel.Info, "Play"));
    }

    [Fact]
    public void TaskWaitingOnSceneLoadResumesOnceLoadedAndUnknownSceneFails()
    {
        using var t = new TestWorld();
        t.ExpectError("is not registered");
        t.World.Scenes.Register("Home", _ => { });
        string? seen = null;
        SceneLoad? missing = null;
        IEnumerator Route()
        {
            yield return t.World.Scenes.LoadSceneAsync("Home");
            seen = t.World.Scenes.ActiveSceneName;
            missing = t.World.Scenes.LoadSceneAsync("Nowhere");
        }
        var router = t.World.CreateObject("router");
        // The task is tied to the router, and loading a scene clears objects that are not kept, so
        // the router is kept for Route to resume.
        router.KeepAcrossScenes();
        t.World.StartTask(Route(), router);

        t.World.StepFrames(4);

        Assert.Equal("Home", seen);
        // A load that fails is done as well, so IsDone alone does not mean success.
        Assert.True(missing!.IsDone);
        Assert.False(missing.Succeeded);
        Assert.True(t.World.Logger.Contains(LogLevel.Error, "Nowhere"));
    }
}
