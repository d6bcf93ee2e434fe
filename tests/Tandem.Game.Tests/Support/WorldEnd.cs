using Tandem.Engine.Hosting;

namespace Tandem.Game.Tests.Support;

/// <summary>Ends a test's world as a closing game would: every object's OnDestroy runs before it goes.</summary>
public static class WorldEnd
{
    /// <summary>Destroys every object of <paramref name="world"/>, runs their OnDestroy and disposes the world.</summary>
    public static void Run(World world)
    {
        foreach (var obj in world.Objects.Where(o => o.Transform.Parent is null).ToList())
        {
            world.Destroy(obj);
        }

        world.Step();
        world.Dispose();
    }
}
