namespace Tandem.ContentHost;

/// <summary>
/// One request's head as far as the host needs it: the request line and the few header fields
/// that decide the answer. Every other field is skipped unread and never kept.
/// </summary>
internal sealed class RequestHead
{
    public string Method { get; set; } = "";

    public string Target { get; set; } = "";

    /// <summary>HTTP/1.1 rather than HTTP/1.0.</summary>
    public bool IsHttp11 { get; set; }

    /// <summary>Whether the client lets the connection stay open after this answer.</summary>
    public bool KeepAlive { get; set; }

    /// <summary>
    /// Whether bytes of a body may follow the head that the host does not skip reliably (chunked,
    /// or too long): the connection is then closed after the answer, so they are never read as a request.
    /// </summary>
    public bool FramingUnclear { get; set; }

    /// <summary>Body bytes to skip before the next request.</summary>
    public long BodyLength { get; set; }

    public string? Range { get; set; }

    public string? IfRange { get; set; }

    public string? IfMatch { get; set; }

    public string? IfNoneMatch { get; set; }

    public string? IfModifiedSince { get; set; }

    public string? IfUnmodifiedSince { get; set; }

    public bool IsGet => Method == "GET";

    public bool IsHead => Method == "HEAD";

    public void Clear()
    {
        Method = Target = "";
        IsHttp11 = KeepAlive = FramingUnclear = false;
        BodyLength = 0;
        Range = IfRange = IfMatch = IfNoneMatch = IfModifiedSince = IfUnmodifiedSince = null;
    }
}
