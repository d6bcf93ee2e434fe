namespace Tandem.ContentTool.Authoring;

/// <summary>Song keys name files in the content folder and the game's cache, so they must be plain file names.</summary>
public static class SongKey
{
    public static bool IsPlainFileName(string? key) =>
        !string.IsNullOrEmpty(key)
        && key is not "." and not ".."
        && key.IndexOfAny(new[] { '/', '\\', '\0', '\t', '\n', '\r' }) < 0;
}
