namespace Tandem.Game.Services;

/// <summary>The attribution SDK as the game uses it. The developer key given to it is a secret.</summary>
public interface IAttributionSdk
{
    void SetDeveloperKey(string developerKey);

    void SetAppId(string appId);

    /// <summary>Starts the service; <paramref name="callbackObjectName"/> names the object that receives its callbacks.</summary>
    void Init(string developerKey, string callbackObjectName);
}
