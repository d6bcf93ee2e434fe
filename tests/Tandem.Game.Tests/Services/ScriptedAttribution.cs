/*
 * Turns each call into one line of text, a tag followed by the arguments, so a test can compare
 * the whole sequence, order included, with one list.
 */
using Tandem.Game.Services;

namespace Tandem.Game.Tests.Services;

/// <summary>An attribution SDK that records its calls in order.</summary>
public sealed class ScriptedAttribution : IAttributionSdk
{
    public List<string> Calls { get; } = [];

    public void SetDeveloperKey(string developerKey) => Calls.Add("key " + developerKey);

    public void SetAppId(string appId) => Calls.Add("app " + appId);

    public void Init(string developerKey, string callbackObjectName) => Calls.Add($"init {developerKey} {callbackObjectName}");
}
