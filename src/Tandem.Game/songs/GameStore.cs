using System.Globalization;
using Tandem.Engine.Hosting;
using Tandem.Engine.Storage;
using Vessmar.Data;

namespace Tandem.Game.Songs;

/// <summary>
/// The song chosen for the next play (memory only) and the persisted preferences. Every read
/// and write of a preference goes straight to the store; nothing is cached here.
/// </summary>
public static class GameStore
{
    public const string PlaySessionCountKey = "PlaySessionCount";
    public const string PlayerLivesKey = "PlayerLives";
    public const string PlayerLiveConsumedTimeKey = "PlayerLiveConsumedTime";

    /// <summary>The most lives a player can have; a stored count above it (or below 0) is clamped when read.</summary>
    public const int MaxPlayerLives = 10;

    /// <summary>The player's audio offset in milliseconds; positive makes notes come later.</summary>
    public const string AudioOffsetKey = "AudioOffsetMs";

    public const int MinAudioOffset = -250;
    public const int MaxAudioOffset = 250;

    /// <summary>Invariant general date and time, without fractions or zone.</summary>
    public const string TimeFormat = "MM/dd/yyyy HH:mm:ss";

    private static readonly WorldSlot<Song?> _songToPlay = new();
    private static readonly WorldSlot<Difficulty> _difficultyToPlay = new(_ => Difficulty.Easy);

    /// <summary>The song of the next play; the shipped default (the song list's own record) until something sets it.</summary>
    public static Song SongToPlay
    {
        get => (_songToPlay.Value ??= SongCatalog.Shipped(SongCatalog.DefaultSongPath))!;
        set => _songToPlay.Value = value;
    }

    /// <summary>The difficulty of the next play (memory only); Easy, what a first launch plays, until chosen.</summary>
    public static Difficulty DifficultyToPlay
    {
        get => _difficultyToPlay.Value;
        set => _difficultyToPlay.Value = value;
    }

    public static int PlaySessionCount
    {
        get => Prefs.HasKey(PlaySessionCountKey) ? Prefs.GetInt(PlaySessionCountKey) : 0;
        set => Prefs.SetInt(PlaySessionCountKey, value);
    }

    public static int PlayerLives
    {
        get => Prefs.HasKey(PlayerLivesKey) ? Math.Clamp(Prefs.GetInt(PlayerLivesKey), 0, MaxPlayerLives) : MaxPlayerLives;
        set => Prefs.SetInt(PlayerLivesKey, value);
    }

    /// <summary>
    /// The audio offset in milliseconds, <see cref="MinAudioOffset"/> to <see cref="MaxAudioOffset"/>, 0 unless
    /// set: how much later than the device's reckoning the player hears the music. A play reads it every
    /// frame, so a change applies at once.
    /// </summary>
    public static int AudioOffset
    {
        get => Math.Clamp(Prefs.GetInt(AudioOffsetKey), MinAudioOffset, MaxAudioOffset);
        set => Prefs.SetInt(AudioOffsetKey, Math.Clamp(value, MinAudioOffset, MaxAudioOffset));
    }

    /// <summary>The time of the last life change; the minimum date when absent or unreadable.</summary>
    public static DateTime PlayerLiveConsumedTime
    {
        get
        {
            if (!Prefs.HasKey(PlayerLiveConsumedTimeKey))
            {
                return DateTime.MinValue;
            }

            var text = Prefs.GetString(PlayerLiveConsumedTimeKey);
            return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)
                ? time
                : DateTime.MinValue;
        }
        set => Prefs.SetString(PlayerLiveConsumedTimeKey, value.ToString(TimeFormat, CultureInfo.InvariantCulture));
    }

    private static Preferences Prefs => World.Current!.Preferences;
}
