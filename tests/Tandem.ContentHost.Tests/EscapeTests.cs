/*
 * Sends request targets that try to reach the secret file beside the served folder, and checks
 * both the status and that the secret's text is absent from the answer. The ContentFolder fixture
 * supplies the server, the secret and the links, shared by all tests here. Links that end inside
 * the folder must still work.
 */
namespace Tandem.ContentHost.Tests;

public sealed class EscapeTests : IClassFixture<ContentFolder>
{
    private readonly ContentFolder _folder;

    public EscapeTests(ContentFolder folder)
    {
        _folder = folder;
    }

    /// <summary>
    /// Targets whose form is refused get 400; those that are well formed but name nothing servable
    /// get 404. "%252e" decodes once to the literal text "%2e", an ordinary name that does not
    /// exist, hence 404. Links that lead outside also get 404, the same as a missing file.
    /// </summary>
    [Theory]
    [InlineData("/contenttool/../secret.txt", 400)]
    [InlineData("/contenttool/sub/../../secret.txt", 400)]
    [InlineData("/contenttool/%2e%2e/secret.txt", 400)]
    [InlineData("/contenttool/%2E%2E/secret.txt", 400)]
    [InlineData("/contenttool/.%2e/secret.txt", 400)]
    [InlineData("/contenttool/sub/%2e%2e/%2e%2e/secret.txt", 400)]
    [InlineData("/contenttool/..%2fsecret.txt", 400)]
    [InlineData("/contenttool/sub%2F..%2F..%2Fsecret.txt", 400)]
    [InlineData("/contenttool/..%5csecret.txt", 400)]
    [InlineData("/contenttool/..\\secret.txt", 400)]
    [InlineData("/contenttool/sub\\..\\..\\secret.txt", 400)]
    [InlineData("/contenttool/..%c0%afsecret.txt", 400)]
    [InlineData("/contenttool/...", 400)]
    [InlineData("/contenttool/C:%5c..%5csecret.txt", 400)]
    [InlineData("/contenttool/sub/%00", 400)]
    [InlineData("http://127.0.0.1/contenttool/../secret.txt", 400)]
    [InlineData("/contenttool/%252e%252e/secret.txt", 404)]
    [InlineData("/contenttool/..;/secret.txt", 404)]
    [InlineData("/contenttool/link-out.txt", 404)]
    [InlineData("/contenttool/link-absolute.txt", 404)]
    [InlineData("/contenttool/dir-out/secret.txt", 404)]
    [InlineData("/contenttool/sub/up/secret.txt", 404)]
    public async Task AttemptsToLeaveTheFolderAreRefused(string target, int expectedStatus)
    {
        // The target is passed as a plain string because HttpClient would go through Uri, which
        // folds ".." segments away before sending.
        var response = await RawHttp.GetAsync(_folder.Server.BaseAddress, target);

        Assert.Equal(expectedStatus, response.Status);
        Assert.DoesNotContain(ContentFolder.SecretMarker, response.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AbsolutePathsAreRefused(bool encodeSeparators)
    {
        // SecretPath starts with a slash, so the plain form puts two slashes in a row and the
        // encoded one starts the name with "%2f".
        var absolute = encodeSeparators ? _folder.SecretPath.Replace("/", "%2f") : _folder.SecretPath;

        var response = await RawHttp.GetAsync(_folder.Server.BaseAddress, "/contenttool/" + absolute);

        Assert.Equal(400, response.Status);
        Assert.DoesNotContain(ContentFolder.SecretMarker, response.Text);
    }

    /// <summary>
    /// The second target climbs out through "sub/up" and comes back through "content": where the
    /// path ends decides, not the steps on the way.
    /// </summary>
    [Theory]
    [InlineData("/contenttool/link-in.mp3")]
    [InlineData("/contenttool/sub/up/content/song.mp3")]
    public async Task LinksThatEndInsideTheFolderAreServed(string target)
    {
        var response = await RawHttp.GetAsync(_folder.Server.BaseAddress, target);

        Assert.Equal(200, response.Status);
        Assert.Equal(_folder.Song, response.Body);
    }
}
