/*
 * Clamps both volumes to 0-100 when written and again when read, so callers get a usable percent
 * even if the stored number is out of range.
 */
using Tandem.Engine.Storage;

namespace Tandem.Game.Settings;

/// <summary>The music and effects volumes, whole percent 0-100, kept in the preferences.</summary>
public static class AudioSettings
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const int DefaultMusicVolume = 100;
    public const int DefaultEffectsVolume = 70;

    /// <summary>
    /// A missing entry gives 100; a stored 130 also reads as 100, without being rewritten here.
    /// </summary>
    public static int MusicVolume(Preferences prefs) => Math.Clamp(prefs.GetInt(MusicVolumeKey, DefaultMusicVolume), 0, 100);

    public static int EffectsVolume(Preferences prefs) => Math.Clamp(prefs.GetInt(EffectsVolumeKey, DefaultEffectsVolume), 0, 100);

    public static void SetMusicVolume(Preferences prefs, int percent) => prefs.SetInt(MusicVolumeKey, Math.Clamp(percent, 0, 100));

    public static void SetEffectsVolume(Preferences prefs, int percent) => prefs.SetInt(EffectsVolumeKey, Math.Clamp(percent, 0, 100));
}
