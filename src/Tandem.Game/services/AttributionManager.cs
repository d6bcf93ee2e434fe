using System.Diagnostics.CodeAnalysis;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;

namespace Tandem.Game.Services;

/// <summary>
/// Starts the attribution SDK once per launch with the app's developer key and id from the settings.
/// The key is a secret: it goes to the SDK and nowhere else (no log line, no label, no file).
/// </summary>
public class AttributionManager : Component
{
    public const string KeySetting = "attributionKey";
    public const string AppIdSetting = "attributionAppId";
    public const string IosAppIdSetting = "attributionIosAppId";

    private static readonly WorldSlot<AttributionManager?> _instance = new();

    /// <summary>The one in the current world, or null.</summary>
    public static AttributionManager? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    /// <summary>The developer key the attribution service issued for the app (22 letters and digits).</summary>
    public string AttributionKey { get; private set; } = string.Empty;

    /// <summary>The app's package identifier as the attribution service knows it.</summary>
    public string AppId { get; private set; } = string.Empty;

    /// <summary>The store id on the other mobile platform; configured, never used by this build.</summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the design gives")]
    public string iOSAppId { get; private set; } = string.Empty;

    protected override void Awake()
    {
        if (Instance.Exists())
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
        GameObject.KeepAcrossScenes();
        var settings = World.Settings;
        AttributionKey = settings.Get(KeySetting, string.Empty);
        AppId = settings.Get(AppIdSetting, string.Empty);
        iOSAppId = settings.Get(IosAppIdSetting, string.Empty);
    }

    protected override void Start()
    {
        var sdk = ServiceSdks.Attribution(World);
        sdk.SetDeveloperKey(AttributionKey);
        sdk.SetAppId(AppId);
        sdk.Init(AttributionKey, GameObject.Name);
    }
}
