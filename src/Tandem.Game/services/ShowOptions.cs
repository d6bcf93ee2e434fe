namespace Tandem.Game.Services;

/// <summary>What comes with a request to show a placement.</summary>
public sealed class ShowOptions
{
    /// <summary>Called once, on the main thread, when the placement has failed, been skipped or finished.</summary>
    public Action<ShowResult>? ResultCallback { get; init; }
}
