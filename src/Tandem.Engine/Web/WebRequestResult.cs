namespace Tandem.Engine.Web;

/// <summary>Outcome of a web request.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished.</summary>
    InProgress,

    /// <summary>Finished with a good response.</summary>
    Success,

    /// <summary>No response: host unreachable, file missing, aborted or cut off.</summary>
    ConnectionError,

    /// <summary>The server answered with status 400 or above.</summary>
    ProtocolError,

    /// <summary>The data arrived but could not be used (e.g. audio that does not decode).</summary>
    DataProcessingError,
}
