using System.Numerics;
using Tandem.Engine.Hosting;

namespace Tandem.Engine.Core;

/// <summary>
/// A factory for a fresh object tree: the builder receives a new object and adds components and
/// children to it, setting their local placement and fields. The copy's components wake (<c>Awake</c>, in
/// creation order) only once the whole copy is built and placed, so they see the builder's values.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    /// <summary>Creates a template whose root object is named <paramref name="name"/>.</summary>
    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The name given to each built root.</summary>
    public string Name { get; }

    /// <summary>Builds under <paramref name="parent"/>, keeping the builder's local placement.</summary>
    public GameObject Instantiate(World world, Transform? parent)
    {
        var start = world.BeginTemplateBuild();
        try
        {
            var obj = new GameObject(world, Name, null);
            if (parent is not null)
            {
                obj.Transform.SetParent(parent, false);
            }
            _build(obj);
            return obj;
        }
        finally
        {
            world.EndTemplateBuild(start);
        }
    }

    /// <summary>Builds at a world position, with no rotation and no parent.</summary>
    public GameObject Instantiate(World world, Vector3 worldPosition)
    {
        var start = world.BeginTemplateBuild();
        try
        {
            var obj = new GameObject(world, Name, null);
            _build(obj);
            obj.Transform.LocalPosition = worldPosition;
            obj.Transform.LocalRotation = 0f;
            return obj;
        }
        finally
        {
            world.EndTemplateBuild(start);
        }
    }
}
