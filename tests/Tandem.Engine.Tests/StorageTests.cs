/*
 * Checks what the engine reads and writes on disk: saved preferences, settings that environment
 * variables can override, and text resources. Each test has a folder of its own, either a
 * TestWorld's or one made under the temp path and deleted in a finally block. Preferences are
 * judged by opening a second instance on the same path, so a value counts only once it has reached
 * the file.
 */
using Tandem.Engine.Logging;
using Tandem.Engine.Storage;

namespace Tandem.Engine.Tests;

public class StorageTests
{
    [Fact]
    public void PreferencesSurviveARestartAndLeaveNoTemporaryFile()
    {
        using var t = new TestWorld();
        t.World.Preferences.SetInt("PlayerLives", 7);
        t.World.Preferences.SetString("PlayerLiveConsumedTime", "2026-01-01T12:00:00");
        t.World.Preferences.SetInt("PlaySessionCount", 1);
        t.World.Preferences.DeleteKey("PlaySessionCount");

        // No save is asked for and the first instance is still open, so the setters and DeleteKey
        // must already have written the file.
        var reloaded = new Preferences(Path.Combine(t.DataPath, "prefs.json"), new Logger(echoToConsole: false));

        Assert.Equal(7, reloaded.GetInt("PlayerLives"));
        Assert.Equal("2026-01-01T12:00:00", reloaded.GetString("PlayerLiveConsumedTime"));
        Assert.False(reloaded.HasKey("PlaySessionCount"));
        Assert.Equal(3, reloaded.GetInt("PlaySessionCount", 3));
        // the lock file stays: removing it could let two games each hold a different one
        Assert.Equal(new[] { "prefs.json", "prefs.json.lock" },
            Directory.GetFiles(t.DataPath, "prefs*").Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// JSON cut off before its closing braces, well-formed JSON with text where an int belongs, and
    /// content that is no JSON must all end the same way.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"PlayerLives\": 7")]
    [InlineData("{\"ints\": {\"PlayerLives\": \"seven\"}}")]
    [InlineData("\u0000\u0001garbage")]
    public void UnreadablePreferencesAreMovedAsideAndDefaultsUsed(string content)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tandem-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "prefs.json");
            File.WriteAllText(path, content);
            var log = new Logger(echoToConsole: false);

            var prefs = new Preferences(path, log);

            Assert.False(prefs.HasKey("PlayerLives"));
            Assert.False(File.Exists(path));
            // The old content is kept under another name, which frees the path: the SetInt below
            // starts a new file there.
            Assert.Equal(content, File.ReadAllText(path + ".unreadable"));
            Assert.True(log.Contains(LogLevel.Warning, "unreadable"));
            prefs.SetInt("PlayerLives", 2);
            Assert.Equal(2, new Preferences(path, log).GetInt("PlayerLives"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("hostUrl", "TANDEM_HOST_URL")]
    [InlineData("adsGameId", "TANDEM_ADS_GAME_ID")]
    [InlineData("ads", "TANDEM_ADS")]
    public void SettingsAreOverriddenByEnvironment(string key, string variable)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tandem-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "settings.json");
            File.WriteAllText(path, $"{{\"{key}\": \"from file\", \"other\": 5}}");
            // The lookup is passed in as a delegate, so the process's real environment, shared
            // with other tests, stays untouched.
            var environment = new Dictionary<string, string> { [variable] = "from env" };

            // A capital inside the key starts a new word: adsGameId gives TANDEM_ADS_GAME_ID.
            Assert.Equal(variable, Settings.EnvironmentName(key));
            Assert.Equal("from env", new Settings(path, v => environment.GetValueOrDefault(v)).Get(key));
            Assert.Equal("from file", new Settings(path, _ => null).Get(key));
            // A JSON number comes back as its text.
            Assert.Equal("5", new Settings(path, _ => null).Get("other"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void MissingResourceGivesNullAndNamesIt()
    {
        using var t = new TestWorld();
        Directory.CreateDirectory(Path.Combine(t.Platform.ResourcesPath, "SongInstances"));
        // The name has a dot of its own, so .json must be added to all of it; taking Opening_Song
        // for an extension would miss the file.
        File.WriteAllText(Path.Combine(t.Platform.ResourcesPath, "SongInstances", "1.Opening_Song.json"), "{}");

        Assert.Equal("{}", t.World.Resources.LoadTextAsset("SongInstances/1.Opening_Song")!.Text);
        Assert.Null(t.World.Resources.LoadTextAsset("SongInstances/missing"));
        Assert.True(t.World.Logger.Contains(LogLevel.Warning, "SongInstances/missing"));
    }
}
