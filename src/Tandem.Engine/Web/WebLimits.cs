namespace Tandem.Engine.Web;

/// <summary>
/// How long a web request waits: for the connection and the response headers, and then at most between
/// two pieces of the body. A host that stays silent longer fails the request with a time-out.
/// </summary>
/// <param name="ConnectAndHeaders">From sending until the response headers have arrived.</param>
/// <param name="BetweenBytes">The longest pause allowed while the body arrives.</param>
public sealed record WebLimits(TimeSpan ConnectAndHeaders, TimeSpan BetweenBytes)
{
    /// <summary>15 seconds each.</summary>
    public static WebLimits Default { get; } = new(TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(15));
}
