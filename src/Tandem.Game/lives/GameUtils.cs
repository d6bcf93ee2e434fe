using System.Globalization;

namespace Tandem.Game.Lives;

/// <summary>Small formatting helpers shared by the lives display and the song list.</summary>
public static class GameUtils
{
    // The countdown to the next life shows each second of its interval again and again: each text is made once.
    private static readonly string?[] _shortTexts = new string?[3600];

    /// <summary>Whole seconds as "m:ss": minutes without leading zeros, seconds with two digits.</summary>
    public static string SecondsToText(int seconds)
    {
        if ((uint)seconds < (uint)_shortTexts.Length)
        {
            // two threads may both make a text; either copy is the same
            return _shortTexts[seconds] ??= Format(seconds);
        }

        return Format(seconds);
    }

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
