using Microsoft.AspNetCore.Http;

namespace Tandem.ContentHost;

/// <summary>What a request target names: a file to serve, or the status that refuses it.</summary>
internal readonly record struct ContentLookup(int StatusCode, FileInfo? File)
{
    public static ContentLookup Refused => new(StatusCodes.Status400BadRequest, null);

    public static ContentLookup NotFound => new(StatusCodes.Status404NotFound, null);
}
