namespace Tandem.Engine.Core;

/// <summary>An asynchronous scene load; a frame task can yield it to wait for completion.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>True once the load has finished (or failed).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the scene was found and built.</summary>
    public bool Succeeded { get; internal set; }
}
