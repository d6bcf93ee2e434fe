using System.Globalization;
using System.Text;
using System.Text.Json;
using Tandem.Engine.Logging;
using Tandem.Engine.Storage;

namespace Tandem.Game.Services;

/// <summary>
/// The analytics service of this build: each event becomes one JSON object on its own line of
/// "analytics.jsonl" in the data folder, with the UTC time it was sent. The dependency check makes sure
/// that file can be written, on a worker thread.
/// </summary>
public sealed class InProcessAnalyticsSdk : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private readonly string _path;
    private readonly Logger _log;

    public InProcessAnalyticsSdk(DataFolder dataFolder, Logger log)
    {
        _path = dataFolder.Combine(FileName);
        _log = log;
    }

    public AnalyticsApp DefaultInstance { get; } = new("[DEFAULT]");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(CheckDependencies);

    public void LogEvent(string name) => Append(name, null, null);

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Append(name, parameterName, parameterValue);

    private DependencyStatus CheckDependencies()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
        catch (IOException)
        {
            return DependencyStatus.UnavailableMissing;
        }
    }

    private void Append(string name, string? parameterName, string? parameterValue)
    {
        try
        {
            File.AppendAllText(_path, Format(DateTime.UtcNow, name, parameterName, parameterValue) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The analytics event {name} could not be written: {e.Message}");
        }
    }

    // One event as its line: timestamp, name and the parameters (an empty object when none).
    private static string Format(DateTime utc, string name, string? parameterName, string? parameterValue)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("timestamp", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteStartObject("parameters");
            if (parameterName is not null)
            {
                json.WriteString(parameterName, parameterValue ?? string.Empty);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
