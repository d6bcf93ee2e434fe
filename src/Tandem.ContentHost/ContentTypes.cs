namespace Tandem.ContentHost;

/// <summary>Content types by file extension; the folder holds song audio and note files.</summary>
internal static class ContentTypes
{
    private const string Binary = "application/octet-stream";

    private static readonly Dictionary<string, string> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".mp3"] = "audio/mpeg",
        [".bin"] = Binary,
        [".json"] = "application/json",
        [".txt"] = "text/plain; charset=utf-8",
    };

    public static string For(string fileName) =>
        ByExtension.GetValueOrDefault(Path.GetExtension(fileName), Binary);
}
