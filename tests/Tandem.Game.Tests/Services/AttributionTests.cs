/*
 * Covers what the attribution SDK is given at start-up and where its key may show. The first test
 * reads the calls recorded by the scripted SDK; the second launches into the home scene and
 * searches log lines, on-screen texts and files for the key. Both set the key through an
 * environment variable, where null leaves the shipped value in force.
 */
using System.Text;
using Tandem.Engine.Logging;
using Tandem.Engine.UI;
using Tandem.Game.Scenes;
using Tandem.Game.Services;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Services;

/// <summary>The attribution start: its settings, its order, and a key that never leaves the SDK.</summary>
public sealed class AttributionTests
{
    private const string ShippedKey = "zGJIRdbLe22mZkLfFhFwOl";
    private const string ShippedAppId = "com.tandem.rhythm";

    [Theory]
    [InlineData(null, null, ShippedKey, ShippedAppId)]
    [InlineData("Q7fKx2LmP9sRt4VwY6zAb1", "com.example.other", "Q7fKx2LmP9sRt4VwY6zAb1", "com.example.other")]
    public void The_sdk_gets_the_key_then_the_app_id_then_starts_with_the_key_and_the_receiver(string? keyVariable,
        string? appIdVariable, string expectedKey, string expectedAppId)
    {
        using var game = TestGame.ForServices(environment: [("TANDEM_ATTRIBUTION_KEY", keyVariable),
            ("TANDEM_ATTRIBUTION_APP_ID", appIdVariable)]);

        // The whole list is compared, so a missing, repeated or reordered call fails. The last
        // word is the name of the receiving object.
        Assert.Equal(["key " + expectedKey, "app " + expectedAppId, $"init {expectedKey} AttributionManager"],
            game.Attribution.Calls);
    }

    [Theory]
    [InlineData(null, "Attribution started for com.tandem.rhythm")]
    [InlineData("Q7fKx2LmP9sRt4VwY6zAb1", "Attribution started for com.tandem.rhythm")]
    // a key not in its issued form is refused without being named
    [InlineData("my-malformed-secret-key!", "Attribution is not started")]
    public void The_key_appears_in_no_log_line_no_label_and_no_file_of_the_data_folder(string? keyVariable,
        string expectedLine)
    {
        // The text to search for is the one supplied, even when it is refused, or else the shipped
        // one.
        var key = keyVariable ?? ShippedKey;
        using var game = new TestGameBuilder { Environment = [("TANDEM_ATTRIBUTION_KEY", keyVariable)] }.Build();
        var world = game.World;
        // a whole launch into "Home", with an event or two written
        world.Scenes.LoadSceneAsync(GameSetup.Configure(world, new LaunchOptions(Scene: HomeScene.Name)));
        Assert.True(world.StepUntil(() => world.Scenes.ActiveSceneName == HomeScene.Name));
        TestGame.WaitForDependencyCheck();
        // Needs the finished dependency check above, or the event would be dropped and the events
        // file could lack it.
        AnalyticsManager.Instance!.LogWin();
        world.StepSeconds(2);

        // A start and a refusal may be logged at different levels, so either level is accepted.
        Assert.True(world.Logger.Contains(LogLevel.Info, expectedLine) || world.Logger.Contains(LogLevel.Warning, expectedLine));
        Assert.DoesNotContain(world.Logger.Lines, l => l.Text.Contains(key, StringComparison.Ordinal));
        var texts = world.Objects.SelectMany(o => o.Components)
            .Select(c => c switch { Label l => l.Text, TextField f => f.Text, _ => string.Empty });
        Assert.DoesNotContain(texts, t => t.Contains(key, StringComparison.Ordinal));
        var files = Directory.GetFiles(world.DataFolder.Path, "*", SearchOption.AllDirectories);
        // Assert.All passes on an empty list, so this first proves that the launch wrote files to
        // search.
        Assert.Contains(files, f => Path.GetFileName(f) == InProcessAnalyticsSdk.FileName);
        Assert.All(files, f => Assert.DoesNotContain(key, Encoding.UTF8.GetString(File.ReadAllBytes(f)), StringComparison.Ordinal));
    }
}
