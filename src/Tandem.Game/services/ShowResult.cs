namespace Tandem.Game.Services;

/// <summary>How a shown placement ended, as the advertising SDK reports it (once per show).</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
