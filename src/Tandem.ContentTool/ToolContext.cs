using Vessmar.Content;

namespace Tandem.ContentTool;

/// <summary>What every command shares: the settings, and the content key configured from them on first need.</summary>
public sealed class ToolContext(ToolSettings settings)
{
    private bool _keyConfigured;

    /// <summary>The build's settings.</summary>
    public ToolSettings Settings { get; } = settings;

    /// <summary>The settings beside the running tool, with the process's environment overrides.</summary>
    public static ToolContext FromInstallation() =>
        new(ToolSettings.Load(AppContext.BaseDirectory, Environment.GetEnvironmentVariable));

    /// <summary>Configures the content password and salt for encryption and decryption.</summary>
    public void ConfigureKey()
    {
        if (_keyConfigured)
        {
            return;
        }

        var password = Settings.Require("contentPassword");
        var salt = Settings.Require("contentSalt");
        try
        {
            GlobalKey.Configure(password, salt);
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            // The values are secrets: say what is wrong with them, never what they are.
            var reason = e is ArgumentException { ParamName: { } name } ? e.Message.Replace($" (Parameter '{name}')", "") : e.Message;
            throw new InvalidOperationException("The content key settings are malformed: " + reason, e);
        }

        _keyConfigured = true;
    }
}
