namespace Tandem.ContentTool.Authoring;

/// <summary>What to publish: the song's listing, its music, optionally ready audio and chart, and the content folder.</summary>
public sealed record PublishRequest(
    string Key,
    string Title,
    string Artist,
    string Scene,
    string MusicPath,
    string? AudioPath,
    string? ChartPath,
    string Folder,
    int Seed = 0);
