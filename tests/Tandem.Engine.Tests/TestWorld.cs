using System.Collections.Concurrent;
using Tandem.Engine.Hosting;

namespace Tandem.Engine.Tests;

/// <summary>
/// A headless world in a temporary data folder, removed afterwards. It fails its test on an error line or
/// caught exception that the test did not announce with <see cref="ExpectError"/>.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly ConcurrentQueue<WorldError> _errors = new();
    private readonly List<string> _expected = [];

    public TestWorld(double delta = 1.0 / 60.0)
    {
        Platform = new HeadlessPlatform { DeltaTime = delta };
        World = new World(Platform);
        World.Error += _errors.Enqueue;
    }

    /// <summary>An error whose line contains <paramref name="fragment"/> is part of the test.</summary>
    public void ExpectError(string fragment) => _expected.Add(fragment);

    public HeadlessPlatform Platform { get; }

    public World World { get; }

    public string DataPath => Platform.DataPath!;

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(DataPath, true);
        }
        catch (IOException)
        {
        }

        var unexpected = _errors.Where(e => !_expected.Any(f => e.Text.Contains(f, StringComparison.Ordinal))).ToList();
        Assert.True(unexpected.Count == 0, "Errors the test did not expect:\n" + string.Join("\n", unexpected.Select(e => e.Text)));
    }
}
