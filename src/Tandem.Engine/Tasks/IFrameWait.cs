namespace Tandem.Engine.Tasks;

/// <summary>Something a frame task can yield to wait for: it resumes in the task step once done.</summary>
public interface IFrameWait
{
    /// <summary>True once the awaited work has finished.</summary>
    bool IsDone { get; }
}
