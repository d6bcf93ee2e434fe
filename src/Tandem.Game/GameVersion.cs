using System.Reflection;

namespace Tandem.Game;

/// <summary>The game's version, as the build gives it.</summary>
public static class GameVersion
{
    /// <summary>The version text, such as "0.11.0".</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";

    /// <summary>The game's name and version, as the log's first line and --version print it.</summary>
    public static string Banner => $"Tandem {Text}";
}
