using Tandem.Engine.Storage;

namespace Tandem.Game.Settings;

/// <summary>Whether the hit-error meter shows under the play field (on unless turned off), in the preferences.</summary>
public static class MeterSetting
{
    public const string Key = "HitErrorMeter";

    public static bool Shown(Preferences prefs) => prefs.GetInt(Key, 1) != 0;

    public static void SetShown(Preferences prefs, bool shown) => prefs.SetInt(Key, shown ? 1 : 0);
}
