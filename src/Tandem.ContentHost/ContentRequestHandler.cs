/*
 * Turns one parsed request into a filled ContentAnswer, without sending anything. Answer checks
 * the method, the resolver's lookup, the preconditions and the range in that order, and returns at
 * the first that settles the status. Only a GET with bytes to send goes on to ReadSmall or
 * OpenLarge, and either may still replace the 200 or 206 with a 404 or 503. The answer must arrive
 * cleared, since each path sets only the fields it needs.
 */
namespace Tandem.ContentHost;

/// <summary>Decides every answer: files of the content folder for GET and HEAD, nothing else.</summary>
internal sealed class ContentRequestHandler
{
    private readonly ContentPathResolver _resolver;

    public ContentRequestHandler(ContentPathResolver resolver)
    {
        _resolver = resolver;
    }

    /// <summary>
    /// Fills <paramref name="answer"/> for <paramref name="request"/>. A body that fits
    /// <paramref name="smallBody"/> is read into it; a larger one's file is left open in the answer.
    /// </summary>
    public void Answer(RequestHead request, ContentAnswer answer, Span<byte> smallBody)
    {
        if (!request.IsGet && !request.IsHead)
        {
            answer.Allow = "GET, HEAD";
            answer.Empty(405);
            return;
        }
        var lookup = _resolver.Resolve(request.Target);
        if (lookup.Path is not { } path)
        {
            answer.Empty(lookup.StatusCode);
            return;
        }
        // Validators, range and Content-Length all rest on this one look at the file.
        var length = lookup.File.Length;
        var validators = new Validators(length, lookup.File.LastWrite);
        answer.Validators = validators;
        var precondition = validators.Evaluate(request);
        if (precondition == 412)
        {
            answer.Empty(412);
            return;
        }
        if (precondition == 304)
        {
            answer.Status = 304;
            answer.ContentLength = length; // what a 200 would have carried, as a 304 may say
            return;
        }
        answer.ContentType = ContentTypes.For(path);
        long offset = 0, count = length;
        // Null sends the whole file, also when If-Range rules the range out; a Count of 0 marks a
        // range that cannot be satisfied.
        var range = validators.AllowsRange(request.IfRange) ? RangeHeader.Parse(request.Range, length) : null;
        if (range is { Count: 0 })
        {
            answer.ContentType = null;
            answer.ContentRange = $"bytes */{length}";
            answer.Empty(416);
            return;
        }
        answer.Status = 200;
        if (range is { } satisfiable)
        {
            (offset, count) = satisfiable;
            answer.Status = 206;
            // The last position is inclusive: offset 100 and count 50 of 1000 bytes give "bytes
            // 100-149/1000".
            answer.ContentRange = $"bytes {offset}-{offset + count - 1}/{length}";
        }
        answer.ContentLength = count;
        // A HEAD request or an empty file stops here with its fields set and no file opened.
        if (request.IsGet && count > 0)
        {
            answer.BodyOffset = offset;
            answer.BodyLength = count;
            if (count <= smallBody.Length)
            {
                ReadSmall(path, smallBody[..(int)count], offset, answer);
            }
            else
            {
                OpenLarge(path, answer);
            }
        }
    }

    private static void ReadSmall(string path, Span<byte> body, long offset, ContentAnswer answer)
    {
        try
        {
            // A short read would contradict the Content-Length already set, so it becomes a 503.
            if (SmallFileReader.Read(path, body, offset) == body.Length)
            {
                answer.BodyInBuffer = true;
                return;
            }
            Unavailable(answer, "the file shrank while it was read");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            NotFound(answer); // gone or unreadable since it was looked up
        }
        catch (IOException e)
        {
            // Both not-found exceptions derive from IOException, so the filter above has to come
            // first.
            Unavailable(answer, $"cannot read the file: {e.Message}");
        }
    }

    private static void OpenLarge(string path, ContentAnswer answer)
    {
        try
        {
            // The answer owns the handle from here and closes it in Dispose; FileShare.Delete lets
            // the file be deleted while it is being sent.
            answer.File = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            NotFound(answer);
        }
        catch (IOException e)
        {
            Unavailable(answer, $"cannot open the file: {e.Message}");
        }
    }

    private static void NotFound(ContentAnswer answer)
    {
        // Clears the type, range and validators set for the file; it must precede Empty, because
        // it also resets the status.
        answer.Dispose();
        answer.Empty(404);
    }

    /// <summary>Typically the open-file limit: a passing shortage, so the client is asked to come back.</summary>
    private static void Unavailable(ContentAnswer answer, string note)
    {
        answer.Dispose();
        answer.RetryAfterSeconds = HostLimits.RetryAfterSeconds;
        answer.Note = note;
        answer.Empty(503);
    }
}
