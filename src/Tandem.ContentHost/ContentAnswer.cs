using Microsoft.Win32.SafeHandles;

namespace Tandem.ContentHost;

/// <summary>
/// What the host answers to one request: a status, the fields that go with it, and the slice of an
/// open file that forms the body. Owned by its connection and reused from request to request.
/// </summary>
internal sealed class ContentAnswer : IDisposable
{
    public int Status { get; set; }

    /// <summary>The Content-Length field: the body's length, or for a 304 the length a 200 would carry.</summary>
    public long ContentLength { get; set; }

    public string? ContentType { get; set; }

    public Validators? Validators { get; set; }

    public string? ContentRange { get; set; }

    public string? Allow { get; set; }

    public int? RetryAfterSeconds { get; set; }

    /// <summary>The open file whose slice is the body; null when the answer has none.</summary>
    public SafeFileHandle? File { get; set; }

    /// <summary>Whether the body has been read into the connection's buffer rather than left in <see cref="File"/>.</summary>
    public bool BodyInBuffer { get; set; }

    public long BodyOffset { get; set; }

    public long BodyLength { get; set; }

    /// <summary>Something the request log line should say about how the answer came about.</summary>
    public string? Note { get; set; }

    public void Empty(int status)
    {
        Status = status;
        ContentLength = 0;
    }

    /// <summary>Closes the file and forgets the last answer.</summary>
    public void Dispose()
    {
        File?.Dispose();
        File = null;
        Status = 0;
        BodyInBuffer = false;
        ContentLength = BodyOffset = BodyLength = 0;
        ContentType = ContentRange = Allow = Note = null;
        Validators = null;
        RetryAfterSeconds = null;
    }
}
