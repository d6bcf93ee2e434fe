namespace Tandem.Game.Tests.Support;

/// <summary>
/// How a test's game is made: the platform's frame length, fixed step, mouse, folders, wall clock and
/// environment, and what the world gets once it exists (scenes, service objects, the launch's set-up). The
/// same set-up runs again for each <see cref="TestGame.Restart"/>.
/// </summary>
public sealed record TestGameBuilder
{
    /// <summary>The folder the game's resources are copied to by the build.</summary>
    public static readonly string ShippedResources = Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>Length of every frame.</summary>
    public double Frame { get; init; } = 1.0 / 60.0;

    /// <summary>The fixed step.</summary>
    public double FixedStep { get; init; } = 0.01;

    /// <summary>Whether a mouse is present (keyboard mode) or not (touch mode).</summary>
    public bool Mouse { get; init; } = true;

    /// <summary>The data folder, kept between launches; null: a fresh temporary one, removed at the end.</summary>
    public string? DataPath { get; init; }

    /// <summary>The resource folder; the shipped resources unless given.</summary>
    public string ResourcesPath { get; init; } = ShippedResources;

    /// <summary>The local date and time the game sees at its start.</summary>
    public DateTime Now { get; init; } = new(2026, 3, 3, 14, 5, 9);

    /// <summary>Environment variables as the world sees them (null: unset).</summary>
    public (string Name, string? Value)[] Environment { get; init; } = [];

    /// <summary>Folders made for this game alone, removed when it ends.</summary>
    public string[] OwnedFolders { get; init; } = [];

    /// <summary>What each new world gets before the test steps it.</summary>
    public Action<TestGame>? Setup { get; init; }

    /// <summary>Adds a set-up step after those already given.</summary>
    public TestGameBuilder Then(Action<TestGame> step) => this with { Setup = Setup + step };

    /// <summary>Makes the game.</summary>
    public TestGame Build() => new(this);
}
