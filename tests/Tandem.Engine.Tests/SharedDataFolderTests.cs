/*
 * Checks preferences, temporary files and the log against real files. Separate Preferences objects
 * on the same path play the several games, and a World on a HeadlessPlatform plays a game starting
 * up. What a test puts into the folder is there before the World is created, since the start
 * reacts to it. xUnit builds a new instance for each test case and disposes it afterwards, so the
 * cases share no files.
 */
using System.Diagnostics;
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;
using Tandem.Engine.Storage;

namespace Tandem.Engine.Tests;

/// <summary>
/// One data folder used by several games at once, and data folders that cannot be used as they are: a file
/// where the folder should be, something other than a file where the preferences should be.
/// </summary>
public sealed class SharedDataFolderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tandem-shared-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new(echoToConsole: false);

    public SharedDataFolderTests()
    {
        Directory.CreateDirectory(_folder);
    }

    private string PrefsPath => Path.Combine(_folder, Preferences.FileName);

    public void Dispose()
    {
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void Two_games_changing_the_preferences_lose_neither_update()
    {
        // Both objects exist before either writes, so the second can reach 8 only if Update reads
        // the file again rather than using what it loaded at the start.
        var first = new Preferences(PrefsPath, _log);
        var second = new Preferences(PrefsPath, _log);

        // each read-modify-write reads what the other wrote: 10, then 9, then 8
        first.Update(() => first.SetInt("PlayerLives", first.GetInt("PlayerLives", 10) - 1));
        second.Update(() => second.SetInt("PlayerLives", second.GetInt("PlayerLives", 10) - 1));
        // Plain setters must merge too: first last saw 9 lives, yet its write must not bring that
        // back over the 8.
        first.SetString("PlayerLiveConsumedTime", "03/03/2026 14:05:09");
        second.SetInt("PlaySessionCount", 4);

        var reread = new Preferences(PrefsPath, _log);
        Assert.Equal(8, reread.GetInt("PlayerLives"));
        Assert.Equal("03/03/2026 14:05:09", reread.GetString("PlayerLiveConsumedTime"));
        Assert.Equal(4, reread.GetInt("PlaySessionCount"));
        Assert.Empty(Directory.GetFiles(_folder, "*.part"));
    }

    [Fact]
    public void The_lock_file_is_held_for_the_whole_read_modify_write()
    {
        var prefs = new Preferences(PrefsPath, _log);
        var heldMeanwhile = false;

        prefs.Update(() =>
        {
            try
            {
                using (new FileStream(PrefsPath + ".lock", FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                {
                }
            }
            catch (IOException)
            {
                heldMeanwhile = true;
            }

            // This write happens while the same object holds the lock, so SetInt must not wait for
            // it again.
            prefs.SetInt("PlayerLives", 9);
        });

        Assert.True(heldMeanwhile);
        // FileMode.Open creates nothing, so this also shows that the lock file stays on disk after
        // it is released.
        using (new FileStream(PrefsPath + ".lock", FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // free again once the change is written
        }
    }

    [Fact]
    public void Another_games_change_is_seen_after_a_refresh()
    {
        var mine = new Preferences(PrefsPath, _log);
        mine.SetInt("PlayerLives", 10);
        new Preferences(PrefsPath, _log).SetInt("PlayerLives", 6);

        // Reads come from the copy in memory, so the 6 written by the other object is not seen
        // until Refresh.
        Assert.Equal(10, mine.GetInt("PlayerLives"));
        mine.Refresh();
        Assert.Equal(6, mine.GetInt("PlayerLives"));
    }

    [Fact]
    public void A_start_removes_the_unfinished_downloads_nobody_holds_and_keeps_the_one_being_written()
    {
        var abandoned = Path.Combine(_folder, "song.mp3.0123456789abcdef0123456789abcdef.part");
        File.WriteAllBytes(abandoned, new byte[1000]);
        File.WriteAllBytes(Path.Combine(_folder, "song.bin"), [1, 2, 3]);
        // The open handle is what marks this file as in use; it stays open until the method ends,
        // past the start of the game and the checks.
        using var written = AtomicFile.CreateTemp(Path.Combine(_folder, "other.mp3"));
        written.Write(new byte[10]);

        using var game = new World(new HeadlessPlatform(_folder));

        Assert.False(File.Exists(abandoned));
        Assert.True(File.Exists(written.Name));
        Assert.True(File.Exists(Path.Combine(_folder, "song.bin")));
        Assert.True(game.Logger.Contains(LogLevel.Info, "Removed 1 unfinished download left by an earlier run"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("empty")]
    public void Preferences_that_are_not_a_regular_file_are_moved_aside(string kind)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(PrefsPath);
                break;
            case "fifo":
                // Opening a fifo to read blocks until someone opens it for writing, so Preferences
                // has to recognise it without a plain open or this case would hang. The mkfifo
                // command must exist on the machine.
                Process.Start("mkfifo", PrefsPath).WaitForExit();
                break;
            default:
                File.WriteAllBytes(PrefsPath, []);
                break;
        }

        var prefs = new Preferences(PrefsPath, _log);
        prefs.SetInt("PlayerLives", 4);

        Assert.Equal(4, new Preferences(PrefsPath, _log).GetInt("PlayerLives"));
        // File.Exists is false for a folder, and a moved folder is still a folder, hence the
        // second check.
        Assert.True(File.Exists(PrefsPath + ".unreadable") || Directory.Exists(PrefsPath + ".unreadable"));
        Assert.True(_log.Contains(LogLevel.Warning, "moved to prefs.json.unreadable"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_the_game_running_in_memory_with_one_notice()
    {
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder's parent should be");

        // The data folder's parent is a file, so the folder cannot be created; the game gets a
        // substitute folder, while IsUsable stays false.
        using var game = new World(new HeadlessPlatform(Path.Combine(blocker, "Tandem")));
        game.Preferences.SetInt("PlayerLives", 3);

        Assert.False(game.DataFolder.IsUsable);
        Assert.False(game.Preferences.IsPersistent);
        Assert.Equal(3, game.Preferences.GetInt("PlayerLives"));
        Assert.True(Directory.Exists(game.DataFolder.Path));
        Assert.Equal(DataFolder.UnusableNotice, Assert.Single(game.Notices));
        var error = Assert.Single(game.Logger.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("cannot be used", error.Text);
        // The path is read before Dispose, which removes the substitute folder. The using disposes
        // the game a second time at the end, so Dispose must bear being called twice.
        var standIn = game.DataFolder.Path;
        game.Dispose();
        Assert.False(Directory.Exists(standIn));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_given_up_with_one_warning()
    {
        // A folder with the log's name makes opening the log file fail. Later lines must still
        // reach Lines, with one warning for both.
        Directory.CreateDirectory(Path.Combine(_folder, "tandem.log"));

        using var game = new World(new HeadlessPlatform(_folder));
        game.Logger.Info("one");
        game.Logger.Info("two");

        Assert.Single(game.Logger.Lines, l => l.Text.StartsWith("The log file tandem.log cannot be written", StringComparison.Ordinal));
        Assert.Contains(game.Logger.Lines, l => l.Text == "two");
    }
}
