using Tandem.Engine.Hosting;

namespace Tandem.Game;

/// <summary>Registers the game's scenes in a world and applies the launch options.</summary>
public static class GameSetup
{
    /// <summary>Registers every scene; returns the name of the scene to open first, or null when the game
    /// has none of its own yet.</summary>
    public static string? Configure(World world, LaunchOptions options) => null;
}
