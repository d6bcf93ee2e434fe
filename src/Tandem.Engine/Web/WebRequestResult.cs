namespace Tandem.Engine.Web;

/// <summary>Outcome of a web request.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished.</summary>
    InProgress,

    /// <summary>Finished with a good response.</summary>
    Success,

    /// <summary>No usable response: host unreachable, silent past its time limit, aborted or cut off.</summary>
    ConnectionError,

    /// <summary>The server answered with a status other than 200, or redirected to another host.</summary>
    ProtocolError,

    /// <summary>The data could not be used: over its size cap, refused by its check, audio that does not decode.</summary>
    DataProcessingError,
}
