using System.Globalization;

namespace Tandem.Game.Lives;

/// <summary>Small formatting helpers shared by the lives display and the song list.</summary>
public static class GameUtils
{
    // The countdown to the next life shows every second of its ten minutes, again and again: those texts
    // are made once, so a frame that updates the countdown allocates nothing.
    private static readonly string[] _countdownTexts = Enumerable.Range(0, 10 * 60 + 1).Select(Format).ToArray();

    /// <summary>Whole seconds as "m:ss": minutes without leading zeros, seconds with two digits.</summary>
    public static string SecondsToText(int seconds) =>
        (uint)seconds < (uint)_countdownTexts.Length ? _countdownTexts[seconds] : Format(seconds);

    private static string Format(int seconds)
    {
        var minutes = seconds / 60;
        var rest = seconds % 60;
        var restText = rest.ToString(CultureInfo.InvariantCulture);
        if (rest < 10)
        {
            restText = "0" + restText;
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}", minutes, restText);
    }
}
