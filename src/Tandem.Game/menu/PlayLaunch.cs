using System.Collections;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;
using Tandem.Game.Scenes;
using Vessmar.Data;

namespace Tandem.Game.Menu;

/// <summary>
/// Starts a song by its key as if its entry's play button were pressed in "Home" (download with the progress
/// panel, a life spent, its play scene loaded), for scripting the game from the command line.
/// </summary>
public static class PlayLaunch
{
    private static readonly WorldSlot<bool> _refused = new();

    /// <summary>Arranges the press and returns the scene to open first. With <paramref name="quitIfRefused"/>
    /// (a run nobody watches) a play that cannot start, for want of the song, its download or a life, ends
    /// the run instead of leaving it in "Home" for good.
    /// <paramref name="difficulty"/>, when given, is chosen on the entry first, for this play only.</summary>
    public static string Begin(World world, string songKey, bool quitIfRefused = false, Difficulty? difficulty = null)
    {
        // A world task: it outlives the scene it was started in and waits for "Home" to be built.
        world.StartTask(PressPlay(world, songKey, quitIfRefused, difficulty));
        return HomeScene.Name;
    }

    /// <summary>The play asked for in <paramref name="world"/> could not start.</summary>
    public static bool WasRefused(World world) => _refused.In(world);

    private static IEnumerator PressPlay(World world, string songKey, bool quitIfRefused, Difficulty? difficulty)
    {
        LoadSong? list = null;
        while (list is null || !list.Started)
        {
            yield return null;
            list = world.Scenes.ActiveSceneName == HomeScene.Name
                ? world.Objects.Select(o => o.GetComponent<LoadSong>()).OfType<LoadSong>().FirstOrDefault()
                : null;
        }

        var entry = list.Entries.FirstOrDefault(e => e.song?.songKey == songKey);
        if (entry is null)
        {
            Log.Error("No song in the list has the key " + songKey);
            Refuse(world, quitIfRefused);
            yield break;
        }

        if (difficulty is { } chosen)
        {
            entry.ChooseDifficulty(chosen, remember: false);
        }
        entry.OnPlay();
        while (entry.Exists() && entry.IsLoading)
        {
            yield return null;
        }
        if (!world.Scenes.IsLoading && world.Scenes.ActiveSceneName == HomeScene.Name)
        {
            Log.Error("The song " + songKey + " could not be played");
            Refuse(world, quitIfRefused);
        }
    }

    private static void Refuse(World world, bool quit)
    {
        _refused.In(world) = true;
        if (quit)
        {
            world.RequestQuit();
        }
    }
}
