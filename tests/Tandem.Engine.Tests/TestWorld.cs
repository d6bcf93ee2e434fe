using Tandem.Engine.Hosting;

namespace Tandem.Engine.Tests;

/// <summary>A headless world in a temporary data folder, removed afterwards.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(double delta = 1.0 / 60.0)
    {
        Platform = new HeadlessPlatform { DeltaTime = delta };
        World = new World(Platform);
    }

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
    }
}
