using Tandem.Engine.Hosting;

namespace Tandem.Engine.Core;

/// <summary>
/// Scenes by name. Loading is asynchronous: it completes on a later frame, at the start of the task step;
/// the old scene's objects are destroyed (except those kept across scenes), then the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly Queue<SceneLoad> _pending = new();
    private long _requestFrame = -1;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene(world, string.Empty);
    }

    /// <summary>The scene objects are created in.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The active scene's name (empty before the first load).</summary>
    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>True while a load is pending.</summary>
    public bool IsLoading => _pending.Count > 0;

    /// <summary>Registers a scene builder under a name.</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    /// <summary>True when a scene of that name is registered.</summary>
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Requests a scene; it loads on a later frame.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var load = new SceneLoad(name);
        _world.Logger.Info($"Loading scene {name}");
        if (_pending.Count == 0)
        {
            _requestFrame = _world.Time.FrameCount;
        }
        _pending.Enqueue(load);
        return load;
    }

    internal void Process()
    {
        if (_pending.Count == 0 || _world.Time.FrameCount <= _requestFrame)
        {
            return;
        }
        var load = _pending.Dequeue();
        _requestFrame = _world.Time.FrameCount;
        if (!_builders.TryGetValue(load.SceneName, out var build))
        {
            _world.Logger.Error($"Scene {load.SceneName} is not registered");
            load.IsDone = true;
            return;
        }
        _world.DestroySceneObjects(ActiveScene);
        ActiveScene = new Scene(_world, load.SceneName);
        try
        {
            build(ActiveScene);
            load.Succeeded = true;
        }
        catch (Exception e)
        {
            _world.ReportException($"Building scene {load.SceneName}", e);
        }
        load.IsDone = true;
        _world.Logger.Info($"Scene {load.SceneName} loaded");
    }
}
