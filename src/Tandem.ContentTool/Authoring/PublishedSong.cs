namespace Tandem.ContentTool.Authoring;

/// <summary>The files a publish wrote and the song's listing as the game's add-song form takes it.</summary>
public sealed record PublishedSong(string Key, string Title, string Artist, int Duration, string Scene, string NotesPath, string AudioPath)
{
    /// <summary>The values to type into the add-song form, field by field.</summary>
    public string FormLine => $"key: {Key} | title: {Title} | artist: {Artist} | duration: {Duration} | figure: {Scene}";

    /// <summary>The same song as a line of the custom songs file (tab separated).</summary>
    public string CustomSongsLine => string.Join('\t', Key, Title, Artist, Duration, Scene);
}
