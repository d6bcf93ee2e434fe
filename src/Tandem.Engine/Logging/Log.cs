using Tandem.Engine.Hosting;

namespace Tandem.Engine.Logging;

/// <summary>Static log facade writing to the current world's <see cref="Logger"/> (stdout without one).</summary>
public static class Log
{
    /// <summary>Logs information.</summary>
    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Logs a warning.</summary>
    public static void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>Logs an error.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    private static void Write(LogLevel level, string text)
    {
        var world = World.Current;
        if (world is null)
        {
            Console.WriteLine($"[{level}] {text}");
            return;
        }
        world.Logger.Write(level, text);
    }
}
