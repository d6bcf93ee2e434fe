using System.Numerics;
using Tandem.Engine.Hosting;

namespace Tandem.Engine.Core;

/// <summary>
/// A named object in the world: a transform, an active flag and components. Destroying it marks it at
/// once (it stops receiving calls and <see cref="ObjectExtensions.Exists(GameObject?)"/> is false) and
/// runs the components' <c>OnDestroy</c> at the end of the current step.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an object in the current world, optionally under a parent.</summary>
    public GameObject(string name, Transform? parent = null)
        : this(parent?.GameObject.World ?? World.Current
               ?? throw new InvalidOperationException("No world is running."), name, parent)
    {
    }

    internal GameObject(World world, string name, Transform? parent)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Scene = world.Scenes.ActiveScene;
        if (parent is not null)
        {
            Transform.SetParent(parent, false);
        }
        world.Register(this);
    }

    /// <summary>The object's name, used by <see cref="World.Find"/>.</summary>
    public string Name { get; set; }

    /// <summary>The object's placement.</summary>
    public Transform Transform { get; }

    /// <summary>The world this object lives in.</summary>
    public World World { get; }

    /// <summary>The scene that owns this object; null when it is kept across scene loads.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents.</summary>
    public bool ActiveInHierarchy => Transform.LiveInHierarchy;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    /// <summary>
    /// The components that take trigger contacts' beginnings, in the order they were added. Components are
    /// only ever added, so a new one replaces the array with a longer copy and a contact reaches them in one
    /// step.
    /// </summary>
    internal Component[] EnterListeners { get; private set; } = [];

    /// <summary>Those that take contacts' ends, likewise.</summary>
    internal Component[] ExitListeners { get; private set; } = [];

    /// <summary>Sets the object's own active flag.</summary>
    public void SetActive(bool active)
    {
        _activeSelf = active;
        Transform.SelfLive = active && !IsDestroyed;
        World.Triggers.TakingPartMayHaveChanged();
    }

    /// <summary>Adds a component; its <c>Awake</c> runs at once, or, while a <see cref="Template"/> builds,
    /// once the whole copy is built.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        if (component.HasTriggerEnter)
        {
            EnterListeners = [.. EnterListeners, component];
        }
        if (component.HasTriggerExit)
        {
            ExitListeners = [.. ExitListeners, component];
        }
        if (component.HasTriggerEnter || component.HasTriggerExit)
        {
            World.Triggers.ListenersChanged(this);
        }
        World.Register(component);
        if (World.DefersAwake)
        {
            World.DeferAwake(component);
        }
        else
        {
            component.RunAwake();
        }
        return component;
    }

    /// <summary>The first component of the type, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>All components of the type on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>The first component of the type on this object or any descendant (depth first).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Keeps this object (made a root) and its children alive across scene loads.</summary>
    public void KeepAcrossScenes()
    {
        if (Transform.Parent is not null)
        {
            Transform.SetParent(null, true);
        }
        Scene = null;
    }

    /// <summary>Destroys this object and its children (see the type summary).</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Shortcut for the world position.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Transform.SelfLive = false;
        World.Triggers.TakingPartMayHaveChanged();
        World.Tweens.OwnersMayBeGone = true;
        foreach (var child in Transform.ChildList)
        {
            if (!child.GameObject.IsDestroyed)
            {
                child.GameObject.MarkDestroyed();
            }
        }
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
