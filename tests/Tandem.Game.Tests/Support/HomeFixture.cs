/*
 * Prepares a game with four known records in a temporary folder and gives tests short ways to
 * reach the song list. The constructor registers the scenes but opens none, so a test can still
 * change files or state before it calls OpenHome. List, Entries, Entry and Text look objects up in
 * the current world on each call, and work only once Home has been built.
 */
using Tandem.Engine.UI;
using Tandem.Game.Menu;
using Tandem.Game.Scenes;

namespace Tandem.Game.Tests.Support;

/// <summary>A headless game whose resources hold four shipped records, opened on "Home".</summary>
public sealed class HomeFixture : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tandem-home-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Short One is record 4 yet comes before record 2, because both have difficulty 1 and 75 is
    /// less than 240.
    /// </summary>
    public HomeFixture()
    {
        // Listed by difficulty, then by duration: Opening, Short, Long, Hard.
        Resources = new TestResources(Path.Combine(_root, "resources"))
            .Record("1.Opening_Song", "SongLocal", "Opening Song", 0, 92, "opening_song", "PlayCircle")
            .Record("2.Long_One", "SongLocal", "Long One", 1, 240, "long_one", "PlayTriangle")
            .Record("3.Hard_One", "SongVessmar", "Hard One", 2, 60, "hard_one", "PlaySquare")
            .Record("4.Short_One", "SongLocal", "Short One", 1, 75, "short_one", "PlayDiamond");
        Game = new HomeTestWorld(Path.Combine(_root, "data"), resourcesPath: Resources.Path);
        Game.RegisterScenes();
    }

    public TestResources Resources { get; }

    public HomeTestWorld Game { get; }

    public string CustomSongsPath => Path.Combine(Game.DataPath, "CustomSongs.txt");

    public LoadSong List => Game.World.Find("SongListContent")!.GetComponent<LoadSong>()!;

    public List<SongSelect> Entries => List.Entries.ToList();

    /// <summary>
    /// Single throws when a title is missing or appears twice, so a test cannot silently go on with
    /// the wrong entry.
    /// </summary>
    public SongSelect Entry(string title) => Entries.Single(e => e.song!.title == title);

    public Label Text(string name) => Game.World.Find(name)!.GetComponent<Label>()!;

    public void OpenHome() => Game.Load(HomeScene.Name);

    public void Dispose()
    {
        Game.Dispose();
        Directory.Delete(_root, true);
    }
}
