namespace Tandem.Game.Services;

/// <summary>The advertising SDK as the game uses it: nothing beyond these three operations.</summary>
public interface IAdvertisingSdk
{
    /// <summary>Initialises the SDK for a game id; failures show only as placements that never get ready.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>Whether the placement has an advertisement loaded and can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows the placement; its result reaches <see cref="ShowOptions.ResultCallback"/> exactly once.</summary>
    void Show(string placementId, ShowOptions options);
}
