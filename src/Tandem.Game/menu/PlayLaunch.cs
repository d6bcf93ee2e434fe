using System.Collections;
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;

namespace Tandem.Game.Menu;

/// <summary>
/// Starts a song by its key as if its entry's play button were pressed in "Home" (download with the progress
/// panel, a life spent, its play scene loaded), for scripting the game from the command line.
/// </summary>
public static class PlayLaunch
{
    public const string HomeSceneName = "Home";

    /// <summary>Arranges the press and returns the scene to open first.</summary>
    public static string Begin(World world, string songKey)
    {
        // A world task: it outlives the scene it was started in and waits for "Home" to be built.
        world.StartTask(PressPlay(world, songKey));
        return HomeSceneName;
    }

    private static IEnumerator PressPlay(World world, string songKey)
    {
        LoadSong? list = null;
        while (list is null || !list.Started)
        {
            yield return null;
            list = world.Scenes.ActiveSceneName == HomeSceneName
                ? world.Objects.Select(o => o.GetComponent<LoadSong>()).OfType<LoadSong>().FirstOrDefault()
                : null;
        }

        var entry = list.Entries.FirstOrDefault(e => e.song?.songKey == songKey);
        if (entry is null)
        {
            Log.Error("No song in the list has the key " + songKey);
            yield break;
        }

        entry.OnPlay();
    }
}
