using Tandem.Game.Services;

namespace Tandem.Game.Tests.Services;

/// <summary>An advertising SDK whose readiness a test scripts and whose shows it ends by hand.</summary>
public sealed class ScriptedAds : IAdvertisingSdk
{
    public Func<double> Clock { get; set; } = () => 0;

    /// <summary>Readiness of a placement at the clock's time.</summary>
    public Func<string, double, bool> Ready { get; set; } = (_, _) => false;

    public List<string> Initializations { get; } = [];

    public List<(string Placement, double At)> Checks { get; } = [];

    public List<(string Placement, double At, Action<ShowResult>? Callback)> Shows { get; } = [];

    public void Initialize(string gameId, bool testMode) => Initializations.Add(gameId + (testMode ? " test" : ""));

    public bool IsReady(string placementId)
    {
        var now = Clock();
        Checks.Add((placementId, now));
        return Ready(placementId, now);
    }

    public void Show(string placementId, ShowOptions options) => Shows.Add((placementId, Clock(), options.ResultCallback));

    /// <summary>Ends the show <paramref name="index"/> (the last one by default) with <paramref name="result"/>.</summary>
    public void End(ShowResult result, int index = -1) => Shows[index < 0 ? Shows.Count - 1 : index].Callback!(result);
}
