using System.Text;
using System.Text.Json;

namespace Tandem.Engine.Storage;

/// <summary>
/// Build settings from <c>settings.json</c> in the resources; each key can be overridden by the
/// environment variable <c>TANDEM_</c> + the key in upper snake case (hostUrl: TANDEM_HOST_URL).
/// Values are never logged.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values = new();
    private readonly Func<string, string?> _environment;

    /// <summary>Reads <paramref name="path"/> if it exists; <paramref name="environment"/> defaults to the process's.</summary>
    public Settings(string? path, Func<string, string?>? environment = null)
    {
        _environment = environment ?? Environment.GetEnvironmentVariable;
        if (path is null || !File.Exists(path))
        {
            return;
        }
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            _values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
    }

    /// <summary>The file's name in the resources.</summary>
    public const string FileName = "settings.json";

    /// <summary>The value of <paramref name="key"/> (environment first), or null.</summary>
    public string? Get(string key)
    {
        var env = _environment(EnvironmentName(key));
        if (!string.IsNullOrEmpty(env))
        {
            return env;
        }
        return _values.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>The value or <paramref name="fallback"/>.</summary>
    public string Get(string key, string fallback) => Get(key) ?? fallback;

    /// <summary>The environment variable that overrides <paramref name="key"/>.</summary>
    public static string EnvironmentName(string key)
    {
        var sb = new StringBuilder("TANDEM_");
        for (var i = 0; i < key.Length; i++)
        {
            var c = key[i];
            if (char.IsUpper(c) && i > 0 && (char.IsLower(key[i - 1]) || char.IsDigit(key[i - 1])))
            {
                sb.Append('_');
            }
            sb.Append(c == '-' || c == '.' ? '_' : char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }
}
