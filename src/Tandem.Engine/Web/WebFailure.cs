namespace Tandem.Engine.Web;

/// <summary>Why a web request failed, so a caller can tell the player something true.</summary>
public enum WebFailure
{
    /// <summary>Not failed.</summary>
    None,

    /// <summary>Stopped by <see cref="WebRequest.Abort"/>.</summary>
    Aborted,

    /// <summary>No connection, or the connection was refused, reset or closed before an answer.</summary>
    Unreachable,

    /// <summary>The host did not answer, or stopped sending, within the <see cref="WebLimits"/>.</summary>
    TimedOut,

    /// <summary>The host answered with a status other than 200 (the status is in <see cref="WebRequest.ResponseCode"/>).</summary>
    Status,

    /// <summary>A redirect to another host or port, or too many redirects.</summary>
    RedirectRefused,

    /// <summary>The connection closed before the length the host announced had arrived.</summary>
    Incomplete,

    /// <summary>The body is larger than the request's size cap.</summary>
    TooLarge,

    /// <summary>The body arrived whole but its check refused it (or a local file is missing or unreadable).</summary>
    Unusable,
}
