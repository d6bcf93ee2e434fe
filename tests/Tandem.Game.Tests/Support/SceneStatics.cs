using Tandem.Engine.Hosting;
using Tandem.Game.Chart;
using Tandem.Game.Gameplay;
using Tandem.Game.Lives;

namespace Tandem.Game.Tests.Support;

/// <summary>
/// Scene singletons and note chains are statics, so they outlive a world that is merely dropped: a test's
/// world starts without another's and ends every object of its own.
/// </summary>
public static class SceneStatics
{
    /// <summary>Forgets what another test's world left behind; a new world is a new launch.</summary>
    public static void Clear()
    {
        GameManager.Instance = null;
        NoteReader.Instance = null;
        MusicNote.CurrentBlueNote = null;
        MusicNote.CurrentRedNote = null;
        PlayerLiveManager.Instance = null;
    }

    /// <summary>Destroys every object of <paramref name="world"/>, runs their OnDestroy and disposes the world.</summary>
    public static void EndWorld(World world)
    {
        foreach (var obj in world.Objects.Where(o => o.Transform.Parent is null).ToList())
        {
            world.Destroy(obj);
        }

        world.Step();
        world.Dispose();
    }
}
