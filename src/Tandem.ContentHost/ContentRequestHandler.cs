using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Tandem.ContentHost;

/// <summary>Answers every request: files of the content folder for GET and HEAD, nothing else.</summary>
internal sealed class ContentRequestHandler
{
    private readonly ContentPathResolver _resolver;
    private readonly Action<string>? _log;
    private readonly bool _useSendFile;

    public ContentRequestHandler(ContentPathResolver resolver, Action<string>? log, bool useSendFile)
    {
        _resolver = resolver;
        _log = log;
        _useSendFile = useSendFile;
    }

    public async Task HandleAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        var rawTarget = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        var sent = new StrongBox<long>();
        var sentDirectly = new StrongBox<bool>();
        var note = "";
        try
        {
            await ServeAsync(context, rawTarget, sent, sentDirectly);
        }
        catch (Exception e) when (e is OperationCanceledException || context.RequestAborted.IsCancellationRequested)
        {
            note = " (client gone)";
        }
        catch (Exception e)
        {
            note = $" ({e.GetType().Name}: {e.Message})";
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                Empty(context.Response, StatusCodes.Status500InternalServerError);
            }
            else
            {
                context.Abort(); // the promised length can no longer be kept
            }
        }
        finally
        {
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            _log?.Invoke($"{context.Request.Method} {Printable(rawTarget)} {context.Response.StatusCode} {sent.Value} B {ms:0.0} ms{note}");
        }
        if (sentDirectly.Value)
        {
            await ZeroCopyBody.HangUpAsync(context);
        }
    }

    private async Task ServeAsync(HttpContext context, string rawTarget, StrongBox<long> sent, StrongBox<bool> sentDirectly)
    {
        var request = context.Request;
        var response = context.Response;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.Headers.Allow = "GET, HEAD";
            Empty(response, StatusCodes.Status405MethodNotAllowed);
            return;
        }
        var lookup = _resolver.Resolve(rawTarget);
        if (lookup.File is not { } file)
        {
            Empty(response, lookup.StatusCode);
            return;
        }
        using var handle = File.OpenHandle(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, FileOptions.Asynchronous | FileOptions.SequentialScan);
        var length = RandomAccess.GetLength(handle);
        var validators = new Validators(length, file.LastWriteTimeUtc);
        response.Headers.ETag = validators.ETag;
        response.Headers.LastModified = validators.LastModified.ToString("R");
        response.Headers.AcceptRanges = "bytes";
        if (validators.MatchesIfNoneMatch(request.Headers))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            response.ContentLength = length; // what a 200 would have carried, as a 304 may say
            return;
        }
        response.ContentType = ContentTypes.For(file.Name);
        long offset = 0, count = length;
        var range = validators.AllowsRange(request.Headers) ? RangeHeader.Parse(request.Headers.Range, length) : null;
        if (range is { Count: 0 })
        {
            response.Headers.ContentRange = $"bytes */{length}";
            Empty(response, StatusCodes.Status416RangeNotSatisfiable);
            return;
        }
        if (range is { } satisfiable)
        {
            (offset, count) = satisfiable;
            response.StatusCode = StatusCodes.Status206PartialContent;
            response.Headers.ContentRange = $"bytes {offset}-{offset + count - 1}/{length}";
        }
        response.ContentLength = count;
        if (HttpMethods.IsHead(request.Method))
        {
            return;
        }
        if (_useSendFile && ZeroCopyBody.CanSend(context))
        {
            sentDirectly.Value = true;
            try
            {
                await ZeroCopyBody.SendAsync(handle, offset, count, context, sent);
            }
            catch
            {
                context.Abort(); // part of a head may be out: nothing else may follow it
                throw;
            }
        }
        else
        {
            await FileBody.CopyAsync(handle, offset, count, context, sent);
        }
    }

    private static void Empty(HttpResponse response, int statusCode)
    {
        response.StatusCode = statusCode;
        response.ContentLength = 0;
    }

    /// <summary>The target as it may go into a log line: no control characters, bounded length.</summary>
    private static string Printable(string rawTarget)
    {
        var text = new StringBuilder(Math.Min(rawTarget.Length, 200));
        foreach (var c in rawTarget.Length > 200 ? rawTarget[..200] + "..." : rawTarget)
        {
            text.Append(c is < ' ' or > '~' ? '?' : c);
        }
        return text.ToString();
    }
}
