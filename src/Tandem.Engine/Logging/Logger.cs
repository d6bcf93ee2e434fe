namespace Tandem.Engine.Logging;

/// <summary>
/// A world's log: keeps every line (for tests), echoes to stdout when asked and appends to a file.
/// Thread-safe, since background work may log.
/// </summary>
public sealed class Logger
{
    private readonly List<LogLine> _lines = new();
    private readonly object _gate = new();
    private string? _filePath;

    /// <summary>Creates a logger writing to <paramref name="filePath"/> when given.</summary>
    public Logger(string? filePath = null, bool echoToConsole = true)
    {
        _filePath = filePath;
        EchoToConsole = echoToConsole;
    }

    /// <summary>Write each line to stdout as well.</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>A snapshot of the lines written so far.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>Logs information.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Logs a warning.</summary>
    public void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>Logs an error.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    // The world's error funnel: every error line, with the exception caught when there was one.
    internal Action<string, Exception?>? ErrorSink { get; set; }

    internal void Error(string text, Exception? exception)
    {
        WriteLine(LogLevel.Error, text);
        ErrorSink?.Invoke(text, exception);
    }

    /// <summary>True when some line of the level contains <paramref name="fragment"/>.</summary>
    public bool Contains(LogLevel level, string fragment)
    {
        lock (_gate)
        {
            foreach (var line in _lines)
            {
                if (line.Level == level && line.Text.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Writes a line.</summary>
    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
        {
            Error(text, null);
            return;
        }
        WriteLine(level, text);
    }

    private void WriteLine(LogLevel level, string text)
    {
        lock (_gate)
        {
            _lines.Add(new LogLine(level, text));
            var formatted = $"[{level}] {text}";
            if (EchoToConsole)
            {
                Console.WriteLine(formatted);
            }
            if (_filePath is not null)
            {
                try
                {
                    File.AppendAllText(_filePath, formatted + Environment.NewLine);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The file is best effort: say so once and stop trying; the captured lines stay complete.
                    var name = Path.GetFileName(_filePath);
                    _filePath = null;
                    var notice = new LogLine(LogLevel.Warning, $"The log file {name} cannot be written ({e.Message}); lines are not kept");
                    _lines.Add(notice);
                    if (EchoToConsole)
                    {
                        Console.WriteLine($"[{notice.Level}] {notice.Text}");
                    }
                }
            }
        }
    }
}
