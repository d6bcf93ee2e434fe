using System.Globalization;

namespace Tandem.Game.Lives;

/// <summary>Small formatting helpers shared by the lives display and the song list.</summary>
public static class GameUtils
{
    /// <summary>Whole seconds as "m:ss": minutes without leading zeros, seconds with two digits.</summary>
    public static string SecondsToText(int seconds)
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
