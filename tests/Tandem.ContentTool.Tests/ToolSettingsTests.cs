/*
 * Checks how settings are named, merged and turned into a key. Load gets the folder and a lookup
 * function for the environment, so the tests pass in their own values and leave the process
 * environment alone.
 */
namespace Tandem.ContentTool.Tests;

public sealed class ToolSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tandem-settings-tests-").FullName;

    [Theory]
    [InlineData("contentPassword", "TANDEM_CONTENT_PASSWORD")]
    [InlineData("contentSalt", "TANDEM_CONTENT_SALT")]
    [InlineData("hostUrl", "TANDEM_HOST_URL")]
    public void Environment_names_are_upper_snake_case(string key, string name)
    {
        Assert.Equal(name, ToolSettings.EnvironmentName(key));
    }

    [Fact]
    public void Environment_overrides_the_file_and_empty_values_do_not()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "resources"));
        File.WriteAllText(Path.Combine(_folder, "resources", "settings.json"), """{ "contentSalt": "0011223344556677", "hostUrl": "x", "ads": "on" }""");
        // The salt is in both places and the environment wins; the empty host URL gives way to the
        // file's "x"; the password is in neither, so it reads as null.
        var environment = new Dictionary<string, string> { ["TANDEM_CONTENT_SALT"] = "8899AABBCCDDEEFF", ["TANDEM_HOST_URL"] = "" };

        var settings = ToolSettings.Load(_folder, environment.GetValueOrDefault);

        Assert.Equal("8899AABBCCDDEEFF", settings.Get("contentSalt"));
        Assert.Equal("x", settings.Get("hostUrl"));
        Assert.Null(settings.Get("contentPassword"));
    }

    [Fact]
    public void A_missing_key_setting_fails_naming_where_to_set_it()
    {
        // The folder has no settings file here and the lookup answers null for every name, so the
        // password is missing.
        var context = new ToolContext(ToolSettings.Load(_folder, _ => null));

        var failure = Assert.Throws<InvalidOperationException>(context.ConfigureKey);

        Assert.Contains("TANDEM_CONTENT_PASSWORD", failure.Message);
    }

    [Fact]
    public void A_malformed_key_setting_is_described_without_its_value()
    {
        // The password has 20 characters where 22 are required, so the message must state the rule
        // without quoting the value.
        var context = new ToolContext(ToolSettings.FromValues(new Dictionary<string, string>
        {
            ["contentPassword"] = "secret-but-too-short",
            ["contentSalt"] = "0011223344556677",
        }));

        var failure = Assert.Throws<InvalidOperationException>(context.ConfigureKey);

        Assert.DoesNotContain("secret-but-too-short", failure.Message);
        Assert.Contains("22 printable ASCII characters", failure.Message);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
