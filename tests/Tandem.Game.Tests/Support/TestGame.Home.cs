using Tandem.Engine.UI;
using Tandem.Game.Common;
using Tandem.Game.Menu;
using Tandem.Game.Scenes;

namespace Tandem.Game.Tests.Support;

/// <summary>The first scene and "Home": the song list, its entries and its labels.</summary>
public sealed partial class TestGame
{
    /// <summary>A bare launch (no scene yet) on <paramref name="dataPath"/>, which outlives the game.</summary>
    public static TestGame ForHome(string dataPath, DateTime? now = null, string? resourcesPath = null) =>
        new TestGameBuilder
        {
            DataPath = dataPath,
            Now = now ?? new TestGameBuilder().Now,
            ResourcesPath = resourcesPath ?? TestGameBuilder.ShippedResources,
        }.Build();

    /// <summary>
    /// A game whose resources hold four shipped records, with the first scene, "Home" and a stand-in for
    /// every play scene registered; listed by difficulty, then by duration: Opening, Short, Long, Hard.
    /// </summary>
    public static TestGame ForSongList()
    {
        var root = Path.Combine(Path.GetTempPath(), "tandem-home-" + Guid.NewGuid().ToString("N"));
        var resources = new TestResources(Path.Combine(root, "resources"))
            .Record("1.Opening_Song", "SongLocal", "Opening Song", 0, 92, "opening_song", "PlayCircle")
            .Record("2.Long_One", "SongLocal", "Long One", 1, 240, "long_one", "PlayTriangle")
            .Record("3.Hard_One", "SongVessmar", "Hard One", 2, 60, "hard_one", "PlaySquare")
            .Record("4.Short_One", "SongLocal", "Short One", 1, 75, "short_one", "PlayDiamond");
        return new TestGameBuilder
        {
            DataPath = Path.Combine(root, "data"),
            ResourcesPath = resources.Path,
            OwnedFolders = [root],
        }.Then(g =>
        {
            // the content key, as a launch sets it up: the list checks the notes it downloads
            GameServices.Connect(g.World);
            g.RegisterScenes();
        }).Build();
    }

    public string CustomSongsPath => Path.Combine(DataPath, "CustomSongs.txt");

    public LoadSong List => World.Find("SongListContent")!.GetComponent<LoadSong>()!;

    public List<SongSelect> Entries => List.Entries.ToList();

    public SongSelect Entry(string title) => Entries.Single(e => e.song!.title == title);

    public Label Text(string name) => World.Find(name)!.GetComponent<Label>()!;

    /// <summary>Registers the first scene, "Home" and a bare stand-in for every play scene.</summary>
    public void RegisterScenes()
    {
        World.Scenes.Register(FirstScene.Name, FirstScene.Build);
        World.Scenes.Register(HomeScene.Name, HomeScene.Build);
        foreach (var name in Enum.GetNames<PlaySceneType>())
        {
            World.Scenes.Register(name, scene => scene.CreateObject("PlayStandIn"));
        }
    }

    public void OpenHome() => Load(HomeScene.Name);

    /// <summary>Loads a scene and steps until it has replaced the current one (and its objects started).</summary>
    public void Load(string sceneName)
    {
        var load = World.Scenes.LoadSceneAsync(sceneName);
        StepUntil(() => load.IsDone);
        World.Step();
    }
}
