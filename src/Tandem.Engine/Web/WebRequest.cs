using System.Net;
using System.Net.Sockets;
using Tandem.Engine.Audio;
using Tandem.Engine.Hosting;
using Tandem.Engine.Storage;
using Tandem.Engine.Tasks;

namespace Tandem.Engine.Web;

/// <summary>
/// An HTTP GET or a "file://" read (the text after "file://" is the local path, unescaped), run on a worker
/// thread once <see cref="Send"/> is called. Downloads to a file stream into a temporary file of their own
/// beside the target (<see cref="AtomicFile"/>), renamed into place only when the body is whole, within its
/// size cap and accepted by its check, and removed otherwise, so a file that exists is whole. The world's
/// <see cref="WebLimits"/> bound every wait; only a 200 answer succeeds; redirects are followed only on the
/// same host and port; a request whose pooled connection the server had closed is sent once more (by the
/// handler).
/// <see cref="IsDone"/> turns true on the main thread, in the task step, so a frame task can yield the request.
/// </summary>
public sealed class WebRequest : IFrameWait, IDisposable
{
    private const string FileScheme = "file://";
    private const int MaxRedirects = 5;

    // Redirects are checked here; time limits come with each request.
    private static readonly HttpClient _client = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _cancel = new();
    private readonly Mode _mode;
    private readonly long _maxBytes;
    private readonly Func<Stream, string?>? _check;
    private World? _world;
    private WebLimits _limits = WebLimits.Default;
    private string _waitingFor = "an answer";
    private long _received;
    private long _total = -1;
    private volatile bool _finished;
    private WebRequestResult _pendingResult;

    private WebRequest(string url, Mode mode, string? target, long maxBytes, Func<Stream, string?>? check)
    {
        Url = url;
        _mode = mode;
        DownloadPath = target;
        _maxBytes = maxBytes;
        _check = check;
    }

    private enum Mode
    {
        File,
        Bytes,
        Audio,
    }

    /// <summary>
    /// A GET whose body is streamed into <paramref name="downloadToFile"/>. A body over
    /// <paramref name="maxBytes"/> fails; <paramref name="check"/>, when given, reads the whole body (on the
    /// worker thread, through the open temporary file, which it must not close) before it is put in place
    /// and returns null to accept it or the reason it is unusable.
    /// </summary>
    public static WebRequest Get(string url, string downloadToFile, long maxBytes = long.MaxValue,
        Func<Stream, string?>? check = null) => new(url, Mode.File, downloadToFile, maxBytes, check);

    /// <summary>A GET (or file read) whose body ends up in <see cref="Bytes"/>.</summary>
    public static WebRequest GetBytes(string url, long maxBytes = long.MaxValue) => new(url, Mode.Bytes, null, maxBytes, null);

    /// <summary>Loads a "file://" MP3 as an <see cref="Audio.AudioClip"/> through the audio device.</summary>
    public static WebRequest GetAudioClip(string url, AudioType type) => new(url, Mode.Audio, null, long.MaxValue, null);

    /// <summary>The requested URL.</summary>
    public string Url { get; }

    /// <summary>Where a download is written.</summary>
    public string? DownloadPath { get; }

    /// <summary>True once finished (observed on the main thread).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Outcome; <see cref="WebRequestResult.InProgress"/> until done.</summary>
    public WebRequestResult Result { get; private set; }

    /// <summary>Why the request failed; <see cref="WebFailure.None"/> on success and until done.</summary>
    public WebFailure Failure { get; private set; }

    /// <summary>HTTP status code of the last answer (0 before a response or for files).</summary>
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, in words (status, time-out, reset...), when the request failed.</summary>
    public string? Error { get; private set; }

    /// <summary>The body for <see cref="GetBytes"/>.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The clip for <see cref="GetAudioClip"/>.</summary>
    public AudioClip? AudioClip { get; private set; }

    /// <summary>Bytes received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _received);

    /// <summary>The body's length as announced by the host, or -1 when it gave none.</summary>
    public long ExpectedBytes => Interlocked.Read(ref _total);

    /// <summary>Share received, 0..1 (from Content-Length; 1 when done).</summary>
    public float Progress
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }
            var total = Interlocked.Read(ref _total);
            return total > 0 ? Math.Clamp(DownloadedBytes / (float)total, 0f, 1f) : 0f;
        }
    }

    /// <summary>Starts the request on a worker thread; returns itself so it can be yielded.</summary>
    public WebRequest Send()
    {
        if (_world is not null)
        {
            return this;
        }
        _world = World.Current ?? throw new InvalidOperationException("No world is running.");
        _limits = _world.WebLimits;
        _world.WebRequests.Add(this);
        _world.BeginBackground();
        _ = Task.Run(RunAsync);
        return this;
    }

    /// <summary>Stops the request; a partial download is removed.</summary>
    public void Abort() => _cancel.Cancel();

    /// <inheritdoc />
    public void Dispose() => Abort();

    internal void ObserveCompletion()
    {
        if (_finished && !IsDone)
        {
            Result = _pendingResult;
            IsDone = true;
        }
    }

    private async Task RunAsync()
    {
        var result = WebRequestResult.ConnectionError;
        try
        {
            // the game appends an absolute path to the scheme without escaping it, and song keys may hold
            // '#', '?' or '%', so the rest of the URL is the path exactly as written
            result = Url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase)
                ? await ReadLocal(Url[FileScheme.Length..])
                : await ReadHttpAsync(new Uri(Url));
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            result = Fail(WebFailure.Aborted, "Request aborted");
        }
        catch (OperationCanceledException)
        {
            result = Fail(WebFailure.TimedOut, "The host sent nothing for " + _waitingFor);
        }
        catch (HttpRequestException e)
        {
            result = Fail(WebFailure.Unreachable, Describe(e));
        }
        catch (IOException e) when (e.InnerException is SocketException or IOException)
        {
            result = Fail(WebFailure.Unreachable, Describe(e));
        }
        catch (Exception e) when (e is IOException or UriFormatException or UnauthorizedAccessException)
        {
            result = Fail(WebFailure.Unusable, e.Message);
        }
        finally
        {
            _pendingResult = result;
            _finished = true;
            _world!.EndBackground();
        }
    }

    private WebRequestResult Fail(WebFailure failure, string error)
    {
        Failure = failure;
        Error = error;
        return failure switch
        {
            WebFailure.Status or WebFailure.RedirectRefused => WebRequestResult.ProtocolError,
            WebFailure.TooLarge or WebFailure.Unusable => WebRequestResult.DataProcessingError,
            _ => WebRequestResult.ConnectionError,
        };
    }

    private async Task<WebRequestResult> ReadLocal(string path)
    {
        if (!File.Exists(path))
        {
            return Fail(WebFailure.Unusable, $"Cannot read file {Path.GetFileName(path)}");
        }
        switch (_mode)
        {
            case Mode.Audio:
                AudioClip = _world!.Audio.LoadMp3(path);
                if (AudioClip is null)
                {
                    var error = $"Audio could not be decoded as MP3: {Path.GetFileName(path)}";
                    _world.Logger.Warning(error);
                    return Fail(WebFailure.Unusable, error);
                }
                return WebRequestResult.Success;
            case Mode.Bytes:
                Bytes = File.ReadAllBytes(path);
                Interlocked.Exchange(ref _received, Bytes.Length);
                return WebRequestResult.Success;
            default:
                await using (var source = File.OpenRead(path))
                {
                    Interlocked.Exchange(ref _total, source.Length);
                    return await WriteTarget(source, null);
                }
        }
    }

    private async Task<WebRequestResult> ReadHttpAsync(Uri uri)
    {
        if (_mode == Mode.Audio)
        {
            return Fail(WebFailure.Unusable, "Audio clips load from file:// URLs only");
        }
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        timer.CancelAfter(_limits.ConnectAndHeaders);
        _waitingFor = Seconds(_limits.ConnectAndHeaders) + " (no answer)";
        var origin = uri;
        HttpResponseMessage response;
        for (var hops = 0; ; hops++)
        {
            response = await SendOnce(uri, timer.Token);
            ResponseCode = (int)response.StatusCode;
            if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location)
            {
                break;
            }
            response.Dispose();
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (!SameOrigin(origin, next))
            {
                return Fail(WebFailure.RedirectRefused, $"HTTP {ResponseCode}: redirect to another host ({next.Authority}) refused");
            }
            if (hops == MaxRedirects)
            {
                return Fail(WebFailure.RedirectRefused, $"More than {MaxRedirects} redirects");
            }
            uri = next;
        }
        using (response)
        {
            if (response.StatusCode != HttpStatusCode.OK)
            {
                return Fail(WebFailure.Status, $"HTTP {ResponseCode} {response.ReasonPhrase}".TrimEnd());
            }
            if (response.Content.Headers.ContentLength is { } length)
            {
                if (length > _maxBytes)
                {
                    return Fail(WebFailure.TooLarge, $"The body of {length} bytes is over the limit of {_maxBytes}");
                }
                Interlocked.Exchange(ref _total, length);
            }
            _waitingFor = Seconds(_limits.BetweenBytes) + " (the body stalled)";
            timer.CancelAfter(_limits.BetweenBytes);
            await using var body = await response.Content.ReadAsStreamAsync(timer.Token);
            if (_mode == Mode.Bytes)
            {
                using var memory = new MemoryStream();
                var copied = await Copy(body, memory, timer);
                if (copied != WebRequestResult.Success)
                {
                    return copied;
                }
                Bytes = memory.ToArray();
                return WebRequestResult.Success;
            }
            return await WriteTarget(body, timer);
        }
    }

    // A pooled connection that the server closed just as the request went out is retried once, on a fresh
    // connection, by the handler itself (a request that got no byte of an answer is safe to send again).
    private static Task<HttpResponseMessage> SendOnce(Uri uri, CancellationToken token) =>
        _client.SendAsync(new HttpRequestMessage(HttpMethod.Get, uri), HttpCompletionOption.ResponseHeadersRead, token);

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently
        or HttpStatusCode.Found or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect
        or HttpStatusCode.PermanentRedirect;

    private static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    private static string Seconds(TimeSpan span) => $"{span.TotalSeconds:0.###} s";

    private static string Describe(Exception e)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException socket)
            {
                return socket.SocketErrorCode switch
                {
                    SocketError.ConnectionRefused => "Connection refused",
                    SocketError.ConnectionReset => "Connection reset by the host",
                    _ => socket.Message,
                };
            }
        }
        return e is HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded }
            ? "The host closed the connection without answering"
            : e.Message;
    }

    private async Task<WebRequestResult> WriteTarget(Stream body, CancellationTokenSource? timer)
    {
        var temp = AtomicFile.CreateTemp(DownloadPath!);
        try
        {
            var copied = await Copy(body, temp, timer);
            if (copied != WebRequestResult.Success)
            {
                return copied;
            }
            await temp.FlushAsync(_cancel.Token);
            if (_check is not null)
            {
                temp.Position = 0;
                if (_check(temp) is { } problem)
                {
                    return Fail(WebFailure.Unusable, problem);
                }
            }
            _cancel.Token.ThrowIfCancellationRequested();
            AtomicFile.Commit(temp, DownloadPath!);
            return WebRequestResult.Success;
        }
        finally
        {
            AtomicFile.Discard(temp);
        }
    }

    private async Task<WebRequestResult> Copy(Stream from, Stream to, CancellationTokenSource? timer)
    {
        var token = timer?.Token ?? _cancel.Token;
        var buffer = new byte[81920];
        while (true)
        {
            int read;
            try
            {
                read = await from.ReadAsync(buffer, token);
            }
            catch (IOException e) when (timer is not null)
            {
                return Fail(WebFailure.Incomplete,
                    $"The connection closed after {DownloadedBytes} bytes ({Describe(e)})");
            }
            if (read == 0)
            {
                break;
            }
            timer?.CancelAfter(_limits.BetweenBytes);
            var received = Interlocked.Add(ref _received, read);
            if (received > _maxBytes)
            {
                return Fail(WebFailure.TooLarge, $"The body is over the limit of {_maxBytes} bytes");
            }
            await to.WriteAsync(buffer.AsMemory(0, read), _cancel.Token);
            _world!.SignalBackground();
        }
        var total = Interlocked.Read(ref _total);
        if (total > 0 && Interlocked.Read(ref _received) < total)
        {
            return Fail(WebFailure.Incomplete, $"The connection closed after {DownloadedBytes} of {total} bytes");
        }
        return WebRequestResult.Success;
    }
}
