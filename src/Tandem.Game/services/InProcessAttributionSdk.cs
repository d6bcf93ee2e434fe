using Tandem.Engine.Logging;

namespace Tandem.Game.Services;

/// <summary>
/// The attribution service as far as this build has one: it checks the key's issued form and records
/// that it started, with the app id. It never writes the key anywhere.
/// </summary>
public sealed class InProcessAttributionSdk : IAttributionSdk
{
    public const int KeyLength = 22;

    private readonly Logger _log;
    private string _developerKey = string.Empty;
    private string _appId = string.Empty;

    public InProcessAttributionSdk(Logger log) => _log = log;

    /// <summary>How many times the service has started (at most once).</summary>
    public int Starts { get; private set; }

    public void SetDeveloperKey(string developerKey) => _developerKey = developerKey;

    public void SetAppId(string appId) => _appId = appId;

    public void Init(string developerKey, string callbackObjectName)
    {
        if (Starts > 0)
        {
            _log.Warning("Attribution has already started; a second start is ignored");
            return;
        }

        if (!IsIssuedKey(developerKey) || !IsIssuedKey(_developerKey))
        {
            // Says what is wrong with the key, never what it is.
            _log.Warning("Attribution is not started: the developer key is missing or not in its issued form");
            return;
        }

        if (string.IsNullOrWhiteSpace(_appId))
        {
            _log.Warning("Attribution is not started: no app id is configured");
            return;
        }

        Starts++;
        _log.Info($"Attribution started for {_appId} (callbacks to {callbackObjectName})");
    }

    private static bool IsIssuedKey(string key) => key.Length == KeyLength && key.All(char.IsAsciiLetterOrDigit);
}
