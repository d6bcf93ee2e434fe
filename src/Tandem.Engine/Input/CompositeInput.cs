namespace Tandem.Engine.Input;

/// <summary>Several sources feeding one state, polled in order (e.g. keyboard plus autoplay).</summary>
public sealed class CompositeInput : IInputSource
{
    private readonly List<IInputSource> _sources = new();

    /// <summary>Creates a composite of the given sources.</summary>
    public CompositeInput(params IInputSource[] sources) => _sources.AddRange(sources);

    /// <summary>Adds a source polled after the others.</summary>
    public void Add(IInputSource source) => _sources.Add(source);

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        foreach (var source in _sources)
        {
            source.Poll(state);
        }
    }
}
