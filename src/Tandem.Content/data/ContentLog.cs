namespace Vessmar.Data;

/// <summary>
/// Where the content library's log lines go. The library has no log of its own; the host
/// connects this hook to its log.
/// </summary>
public static class ContentLog
{
    /// <summary>Raised with each warning line.</summary>
    public static event Action<string>? Warning;

    internal static void Warn(string line) => Warning?.Invoke(line);
}
