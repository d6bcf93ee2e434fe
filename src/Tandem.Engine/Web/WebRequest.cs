using System.Net.Http;
using Tandem.Engine.Audio;
using Tandem.Engine.Hosting;
using Tandem.Engine.Tasks;

namespace Tandem.Engine.Web;

/// <summary>
/// An HTTP GET or a "file://" read (the text after "file://" is the local path, unescaped), run on a worker
/// thread once <see cref="Send"/> is called. Downloads to a file stream into a temporary file of their own
/// beside the target, renamed into place only when complete and removed on failure or abort, so a file that
/// exists is whole. <see cref="IsDone"/> turns true on the main thread, in the task step, so a frame task can
/// yield the request.
/// </summary>
public sealed class WebRequest : IFrameWait, IDisposable
{
    private const string FileScheme = "file://";

    private static readonly HttpClient _client = new() { Timeout = TimeSpan.FromMinutes(10) };
    private readonly CancellationTokenSource _cancel = new();
    private readonly Mode _mode;
    private World? _world;
    private long _received;
    private long _total = -1;
    private volatile bool _finished;
    private WebRequestResult _pendingResult;

    private WebRequest(string url, Mode mode, string? target)
    {
        Url = url;
        _mode = mode;
        DownloadPath = target;
    }

    private enum Mode
    {
        File,
        Bytes,
        Audio,
    }

    /// <summary>A GET whose body is streamed into <paramref name="downloadToFile"/>.</summary>
    public static WebRequest Get(string url, string downloadToFile) => new(url, Mode.File, downloadToFile);

    /// <summary>A GET (or file read) whose body ends up in <see cref="Bytes"/>.</summary>
    public static WebRequest GetBytes(string url) => new(url, Mode.Bytes, null);

    /// <summary>Loads a "file://" MP3 as an <see cref="Audio.AudioClip"/> through the audio device.</summary>
    public static WebRequest GetAudioClip(string url, AudioType type) => new(url, Mode.Audio, null);

    /// <summary>The requested URL.</summary>
    public string Url { get; }

    /// <summary>Where a download is written.</summary>
    public string? DownloadPath { get; }

    /// <summary>True once finished (observed on the main thread).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Outcome; <see cref="WebRequestResult.InProgress"/> until done.</summary>
    public WebRequestResult Result { get; private set; }

    /// <summary>HTTP status code (0 before a response or for files).</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Error text when the request failed.</summary>
    public string? Error { get; private set; }

    /// <summary>The body for <see cref="GetBytes"/>.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The clip for <see cref="GetAudioClip"/>.</summary>
    public AudioClip? AudioClip { get; private set; }

    /// <summary>Bytes received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _received);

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
        catch (OperationCanceledException)
        {
            Error = "Request aborted";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UriFormatException
                                      or UnauthorizedAccessException)
        {
            Error = e.Message;
        }
        finally
        {
            _pendingResult = result;
            _finished = true;
            _world!.EndBackground();
        }
    }

    private async Task<WebRequestResult> ReadLocal(string path)
    {
        if (!File.Exists(path))
        {
            Error = $"Cannot read file {Path.GetFileName(path)}";
            return WebRequestResult.ConnectionError;
        }
        switch (_mode)
        {
            case Mode.Audio:
                AudioClip = _world!.Audio.LoadMp3(path);
                if (AudioClip is null)
                {
                    Error = $"Audio could not be decoded as MP3: {Path.GetFileName(path)}";
                    _world.Logger.Warning(Error);
                    return WebRequestResult.DataProcessingError;
                }
                return WebRequestResult.Success;
            case Mode.Bytes:
                Bytes = File.ReadAllBytes(path);
                Interlocked.Exchange(ref _received, Bytes.Length);
                return WebRequestResult.Success;
            default:
                await using (var source = File.OpenRead(path))
                {
                    await WriteTarget(source);
                }
                return WebRequestResult.Success;
        }
    }

    private async Task<WebRequestResult> ReadHttpAsync(Uri uri)
    {
        if (_mode == Mode.Audio)
        {
            Error = "Audio clips load from file:// URLs only";
            return WebRequestResult.ConnectionError;
        }
        using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, _cancel.Token);
        ResponseCode = (int)response.StatusCode;
        if (ResponseCode >= 400)
        {
            Error = $"HTTP/1.1 {ResponseCode} {response.ReasonPhrase}";
            return WebRequestResult.ProtocolError;
        }
        if (response.Content.Headers.ContentLength is { } length)
        {
            Interlocked.Exchange(ref _total, length);
        }
        await using var body = await response.Content.ReadAsStreamAsync(_cancel.Token);
        if (_mode == Mode.Bytes)
        {
            using var memory = new MemoryStream();
            await Copy(body, memory);
            Bytes = memory.ToArray();
            return WebRequestResult.Success;
        }
        await WriteTarget(body);
        return WebRequestResult.Success;
    }

    // A temporary name of its own, so two downloads to one target never write the same file.
    private async Task WriteTarget(Stream body)
    {
        var temp = $"{DownloadPath}.{Guid.NewGuid():N}.part";
        try
        {
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                await Copy(body, file);
                await file.FlushAsync(_cancel.Token);
                file.Flush(true);
            }
            File.Move(temp, DownloadPath!, true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    private async Task Copy(Stream from, Stream to)
    {
        var buffer = new byte[81920];
        int read;
        while ((read = await from.ReadAsync(buffer, _cancel.Token)) > 0)
        {
            await to.WriteAsync(buffer.AsMemory(0, read), _cancel.Token);
            Interlocked.Add(ref _received, read);
            _world!.SignalBackground();
        }
        var total = Interlocked.Read(ref _total);
        if (total > 0 && Interlocked.Read(ref _received) < total)
        {
            throw new IOException("Connection closed before the whole body arrived");
        }
    }
}
