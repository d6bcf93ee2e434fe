using Tandem.Engine.Storage;
using Vessmar.Data;

namespace Tandem.Game.Settings;

/// <summary>The difficulty the player chose for each song, kept in the preferences ("Difficulty." + the song's
/// key), and the difficulties' names.</summary>
public static class DifficultyChoice
{
    public const string PrefPrefix = "Difficulty.";

    /// <summary>The five difficulties, easiest first.</summary>
    public static readonly IReadOnlyList<Difficulty> All =
        [Difficulty.SuperEasy, Difficulty.Easy, Difficulty.Normal, Difficulty.Advanced, Difficulty.SuperHard];

    /// <summary>The choice for a song; Easy when none was made.</summary>
    public static Difficulty For(Preferences prefs, string songKey) =>
        TryParse(prefs.GetString(PrefPrefix + songKey, ""), out var difficulty) ? difficulty : Difficulty.Easy;

    public static void Set(Preferences prefs, string songKey, Difficulty difficulty) =>
        prefs.SetString(PrefPrefix + songKey, difficulty.ToString());

    /// <summary>A difficulty by its name, in any letter case, with or without a space or hyphen ("superhard",
    /// "Super Hard"); the count <see cref="Difficulty.NUM_TYPE"/> is not one.</summary>
    public static bool TryParse(string? name, out Difficulty difficulty)
    {
        var plain = (name ?? "").Replace(" ", "", StringComparison.Ordinal).Replace("-", "", StringComparison.Ordinal);
        foreach (var d in All)
        {
            if (string.Equals(d.ToString(), plain, StringComparison.OrdinalIgnoreCase))
            {
                difficulty = d;
                return true;
            }
        }
        difficulty = Difficulty.Easy;
        return false;
    }

    /// <summary>The name a player reads: "Super Easy", "Easy", "Normal", "Advanced", "Super Hard".</summary>
    public static string Name(Difficulty difficulty) => difficulty switch
    {
        Difficulty.SuperEasy => "Super Easy",
        Difficulty.SuperHard => "Super Hard",
        _ => difficulty.ToString(),
    };

    /// <summary>The next difficulty up (<paramref name="step"/> 1) or down (-1), stopping at the ends.</summary>
    public static Difficulty Step(Difficulty difficulty, int step) =>
        All[Math.Clamp((int)difficulty + step, 0, All.Count - 1)];
}
