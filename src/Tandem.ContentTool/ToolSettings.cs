using System.Text;
using System.Text.Json;

namespace Tandem.ContentTool;

/// <summary>
/// The build's settings as the tool sees them: resources/settings.json beside the tool, each key
/// overridable by an environment variable TANDEM_ plus the key in upper snake case
/// (contentPassword is TANDEM_CONTENT_PASSWORD).
/// </summary>
public sealed class ToolSettings
{
    private readonly IReadOnlyDictionary<string, string> _file;
    private readonly Func<string, string?> _environment;

    private ToolSettings(IReadOnlyDictionary<string, string> file, Func<string, string?> environment)
    {
        _file = file;
        _environment = environment;
    }

    /// <summary>Settings read from <c>resources/settings.json</c> under <paramref name="baseDirectory"/>, if it exists.</summary>
    public static ToolSettings Load(string baseDirectory, Func<string, string?> environment)
    {
        var path = Path.Combine(baseDirectory, "resources", "settings.json");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (File.Exists(path))
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    values[property.Name] = property.Value.GetString()!;
                }
            }
        }

        return new ToolSettings(values, environment);
    }

    /// <summary>Settings from fixed values with no environment; for tests and embedding.</summary>
    public static ToolSettings FromValues(IReadOnlyDictionary<string, string> values) => new(values, _ => null);

    /// <summary>The value of <paramref name="key"/>: the environment's if set and not empty, else the file's.</summary>
    public string? Get(string key)
    {
        var overridden = _environment(EnvironmentName(key));
        return string.IsNullOrEmpty(overridden) ? _file.GetValueOrDefault(key) : overridden;
    }

    /// <summary>The value of <paramref name="key"/>, or a failure that names where to set it (never the value).</summary>
    public string Require(string key) =>
        Get(key) ?? throw new InvalidOperationException(
            $"The setting {key} is missing: set it in resources/settings.json or in {EnvironmentName(key)}.");

    /// <summary>"contentPassword" becomes "TANDEM_CONTENT_PASSWORD".</summary>
    public static string EnvironmentName(string key)
    {
        var name = new StringBuilder("TANDEM_");
        for (var i = 0; i < key.Length; i++)
        {
            if (char.IsUpper(key[i]) && i > 0)
            {
                name.Append('_');
            }

            name.Append(char.ToUpperInvariant(key[i]));
        }

        return name.ToString();
    }
}
