namespace Tandem.ContentHost;

/// <summary>Decides every answer: files of the content folder for GET and HEAD, nothing else.</summary>
internal sealed class ContentRequestHandler
{
    private readonly ContentPathResolver _resolver;

    public ContentRequestHandler(ContentPathResolver resolver)
    {
        _resolver = resolver;
    }

    /// <summary>Fills <paramref name="answer"/> for <paramref name="request"/>; the file, if any, is left open in it.</summary>
    public void Answer(RequestHead request, ContentAnswer answer)
    {
        if (!request.IsGet && !request.IsHead)
        {
            answer.Allow = "GET, HEAD";
            answer.Empty(405);
            return;
        }
        var lookup = _resolver.Resolve(request.Target);
        if (lookup.File is not { } file)
        {
            answer.Empty(lookup.StatusCode);
            return;
        }
        try
        {
            answer.File = System.IO.File.OpenHandle(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            answer.Empty(404); // gone or unreadable since it was looked up
            return;
        }
        catch (IOException e)
        {
            // Typically the open-file limit: a passing shortage, so the client is asked to come back.
            answer.RetryAfterSeconds = 1;
            answer.Note = $"cannot open the file: {e.Message}";
            answer.Empty(503);
            return;
        }
        var length = RandomAccess.GetLength(answer.File);
        var validators = new Validators(length, file.LastWriteTimeUtc);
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
        answer.ContentType = ContentTypes.For(file.Name);
        long offset = 0, count = length;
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
            answer.ContentRange = $"bytes {offset}-{offset + count - 1}/{length}";
        }
        answer.ContentLength = count;
        if (request.IsGet)
        {
            answer.BodyOffset = offset;
            answer.BodyLength = count;
        }
    }
}
