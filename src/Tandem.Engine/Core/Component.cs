using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Tandem.Engine.Hosting;
using Tandem.Engine.Input;
using Tandem.Engine.Logging;
using Tandem.Engine.Physics;
using Tandem.Engine.Tasks;
using Tandem.Engine.Timing;

namespace Tandem.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle: <see cref="Awake"/> when added (for a
/// template's copy: once the whole copy is built, in creation order), before anything else sees it; <see cref="Start"/> once, before its first <see cref="Update"/>;
/// <see cref="FixedUpdate"/> each fixed step (after it started) followed by trigger contacts;
/// <see cref="Update"/> each frame in creation order; <see cref="OnDestroy"/> at the end of the step
/// in which its object was destroyed. Only enabled components of active objects are called.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] // kept for the overrides check, also in trimmed builds
public abstract class Component
{
    // per kind of component: whether it overrides Update / FixedUpdate (the frame loops skip those that do
    // not) and each trigger callback (contacts skip those that do not override theirs)
    private static readonly ConcurrentDictionary<Type, (bool Update, bool FixedUpdate, bool Enter, bool Exit)> OverridesByType = new();
    private static readonly Type[] TriggerParameters = [typeof(CircleCollider)];

    private GameObject? _gameObject;
    private bool _enabled = true;

    /// <summary>Sets up the component; it belongs to an object once added.</summary>
    protected Component()
    {
        var type = GetType();
        if (!OverridesByType.TryGetValue(type, out var overrides))
        {
            overrides = (OverrideCheck.Overrides(type, nameof(Update)), OverrideCheck.Overrides(type, nameof(FixedUpdate)),
                OverrideCheck.Overrides(type, nameof(OnTriggerEnter), TriggerParameters),
                OverrideCheck.Overrides(type, nameof(OnTriggerExit), TriggerParameters));
            OverridesByType[type] = overrides;
        }
        (HasUpdate, HasFixedUpdate, HasTriggerEnter, HasTriggerExit) = overrides;
    }

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Not attached.");

    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The world.</summary>
    public World World => GameObject.World;

    /// <summary>Disabled components get no frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                EnabledChanged();
            }
        }
    }

    /// <summary>True once <see cref="Start"/> has run.</summary>
    public bool Started { get; internal set; }

    /// <summary>True when the owning object is destroyed.</summary>
    public bool IsDestroyed => _gameObject is null || _gameObject.IsDestroyed;

    /// <summary>Enabled and on an active, live object.</summary>
    public bool IsActiveAndEnabled => Enabled && _gameObject is not null && _gameObject.ActiveInHierarchy;

    /// <summary>The frame's time.</summary>
    public FrameTime Time => World.Time;

    /// <summary>This frame's input.</summary>
    public GameInput Input => World.Input;

    /// <summary>The world's log.</summary>
    public Logger Log => World.Logger;

    /// <summary>Runs when the component is added; in a template's copy, after the builder has set it up.</summary>
    protected virtual void Awake() { }

    /// <summary>Runs once before the first Update.</summary>
    protected virtual void Start() { }

    /// <summary>Runs each frame.</summary>
    protected virtual void Update() { }

    /// <summary>Runs each fixed step.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>A trigger contact with <paramref name="other"/> began in this fixed step.</summary>
    protected virtual void OnTriggerEnter(CircleCollider other) { }

    /// <summary>A trigger contact with <paramref name="other"/> ended in this fixed step.</summary>
    protected virtual void OnTriggerExit(CircleCollider other) { }

    /// <summary>Runs at the end of the step in which the object was destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Starts a frame task owned by this object; its first step runs at once.</summary>
    public FrameTask StartTask(IEnumerator routine) => World.StartTask(routine, GameObject);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> s, then every
    /// <paramref name="period"/> s (period &lt;= 0: once). Ends with this object.</summary>
    public MethodTimer StartTimer(Action action, float delay, float period = 0f) =>
        World.StartTimer(action, delay, period, GameObject);

    /// <summary>Destroys an object.</summary>
    public void Destroy(GameObject obj) => World.Destroy(obj);

    /// <summary>Builds a template as a child of <paramref name="parent"/>, keeping its local placement.</summary>
    public GameObject Instantiate(Template template, Transform? parent) => template.Instantiate(World, parent);

    /// <summary>Builds a template at a world position with no parent.</summary>
    public GameObject Instantiate(Template template, Vector3 worldPosition) =>
        template.Instantiate(World, worldPosition);

    /// <summary>Shortcut for <see cref="GameObject.GetComponent{T}"/>.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    internal bool HasUpdate { get; }

    internal bool HasFixedUpdate { get; }

    internal bool HasTriggerEnter { get; }

    internal bool HasTriggerExit { get; }

    internal void Attach(GameObject obj) => _gameObject = obj;

    /// <summary>Lets a kind of component that keeps a copy of its state elsewhere follow <see cref="Enabled"/>.</summary>
    private protected virtual void EnabledChanged() { }

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeTrigger(CircleCollider other, bool enter)
    {
        if (enter)
        {
            OnTriggerEnter(other);
        }
        else
        {
            OnTriggerExit(other);
        }
    }

    // apart from Component's own methods, which its annotation opens to reflection
    private static class OverrideCheck
    {
        public static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string name, Type[]? parameters = null) =>
            type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, parameters ?? Type.EmptyTypes)?.DeclaringType
            != typeof(Component);
    }

    internal void RunAwake()
    {
        try
        {
            Awake();
        }
        catch (Exception e)
        {
            World.ReportException($"{GetType().Name}.Awake on {GameObject.Name}", e);
        }
    }
}
