using Tandem.Engine.Hosting;

namespace Tandem.Engine.Core;

/// <summary>A loaded scene: objects created while it is active belong to it.</summary>
public sealed class Scene
{
    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
    }

    /// <summary>The scene's registered name.</summary>
    public string Name { get; }

    /// <summary>The world.</summary>
    public World World { get; }

    /// <summary>Creates an object in this scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(World, name, parent);
        obj.Scene = this;
        return obj;
    }
}
