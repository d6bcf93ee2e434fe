using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;
using Vessmar.Content;
using Vessmar.Data;

namespace Tandem.Game.Common;

/// <summary>
/// Game-wide set-up that the engine knows nothing of: the content key from the build's settings
/// and the content library's log lines into the engine log. Call once a world exists.
/// </summary>
public static class GameServices
{
    public const string PasswordSetting = "contentPassword";
    public const string SaltSetting = "contentSalt";

    // The content library's log is the process's; the static log writes to whichever world is running on
    // the thread, so one subscription, made once, serves them all.
    static GameServices() => ContentLog.Warning += Log.Warning;

    /// <summary>Configures the content key from <paramref name="world"/>'s settings and connects the content log.</summary>
    public static void Connect(World world)
    {
        var password = world.Settings.Get(PasswordSetting);
        var salt = world.Settings.Get(SaltSetting);
        if (password is null || salt is null)
        {
            ReportKeyError(world, "The content password or salt is not configured; note files cannot be read");
            return;
        }

        try
        {
            GlobalKey.Configure(password, salt);
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            // The message names the rule broken, never the value.
            ReportKeyError(world, "Configuration error: the content key settings are invalid (" + e.Message
                + "); note files cannot be read");
        }
    }

    // Said once, at start: every play then stops at its notes check, before a life is spent.
    private static void ReportKeyError(World world, string text)
    {
        world.Logger.Error(text);
        world.AddNotice(new Notice("The game is not set up to read songs", "Its content key is invalid"));
    }
}
