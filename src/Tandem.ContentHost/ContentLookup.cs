using Microsoft.AspNetCore.Http;

namespace Tandem.ContentHost;

/// <summary>What a request target names: a regular file to serve (its path and status), or the status that refuses it.</summary>
internal readonly record struct ContentLookup(int StatusCode, string? Path, FileStatus File)
{
    public static ContentLookup Refused => new(StatusCodes.Status400BadRequest, null, default);

    public static ContentLookup NotFound => new(StatusCodes.Status404NotFound, null, default);
}
