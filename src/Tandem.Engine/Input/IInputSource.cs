namespace Tandem.Engine.Input;

/// <summary>A device (or script) that writes this frame's input into the state, once per frame.</summary>
public interface IInputSource
{
    /// <summary>Applies this frame's transitions; the state's per-frame data was already cleared.</summary>
    void Poll(InputState state);
}
