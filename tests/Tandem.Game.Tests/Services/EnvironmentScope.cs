/*
 * Sets process-wide environment variables on construction and restores the saved values on
 * disposal.
 */
namespace Tandem.Game.Tests.Services;

/// <summary>Sets environment variables for one test and puts the old values back.</summary>
internal sealed class EnvironmentScope : IDisposable
{
    /// <summary>
    /// A null value marks a variable that was not set before; writing null back removes it again.
    /// </summary>
    private readonly Dictionary<string, string?> _old = new();

    public EnvironmentScope(params (string Name, string? Value)[] variables)
    {
        foreach (var (name, value) in variables)
        {
            _old[name] = Environment.GetEnvironmentVariable(name);
            Environment.SetEnvironmentVariable(name, value);
        }
    }

    public void Dispose()
    {
        foreach (var (name, value) in _old)
        {
            Environment.SetEnvironmentVariable(name, value);
        }
    }
}
