/*
 * Checks that a game whose configured loopback address has no server starts one itself and serves
 * its bundled songs there. The constructor builds a temporary root with a resources folder,
 * holding one song, and a separate data folder, so a file found in the data folder must have been
 * downloaded. Dispose stops the server before it removes them.
 */
using System.Net;
using System.Net.Sockets;
using Tandem.Game.Common;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Songs;

public sealed class EmbeddedContentHostTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tandem-embedded-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] _audio = SilentMp3.Frames(200);
    private TestGame? _game;

    public EmbeddedContentHostTests()
    {
        var resources = new TestResources(Path.Combine(_root, "resources"))
            .HostContent("bundled_song", TestResources.PlayableNotes(), _audio);
        _game = TestGame.ForHome(Path.Combine(_root, "data"), resourcesPath: resources.Path);
    }

    public void Dispose()
    {
        // StopAsync runs on the pool so that blocking on it cannot deadlock with the test's
        // synchronization context. The server stops first, while its world still exists, and the
        // folders go last, when nothing uses them.
        Task.Run(() => EmbeddedContentHost.StopAsync(_game!.World)).GetAwaiter().GetResult();
        _game!.Dispose();
        Directory.Delete(_root, true);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8765/contenttool/", true)]
    [InlineData("http://localhost:8765/contenttool/", true)]
    [InlineData("http://[::1]:8765/contenttool/", true)]
    [InlineData("http://content.example/contenttool/", false)]
    [InlineData("https://127.0.0.1:8765/contenttool/", false)]
    [InlineData("", false)]
    public void OnlyPlainHttpOnThisMachineIsStartedInProcess(string url, bool loopback)
    {
        Assert.Equal(loopback, EmbeddedContentHost.IsLoopbackHttp(url));
    }

    [Fact]
    public void WhenNobodyAnswersTheBundledFolderIsServedAtTheConfiguredAddress()
    {
        var port = FreePort();
        SongVessmar.hostUrl = $"http://127.0.0.1:{port}/contenttool/";
        var song = SongVessmar.Create("bundled_song", "Bundled", "Us", 5, PlaySceneType.PlayCircle);
        var results = new List<bool>();
        var task = _game!.World.StartTask(song.ResolveData(results.Add, null, false), _game.World.CreateObject("resolver"));

        _game.StepUntil(() => task.IsDone);

        // Exactly one callback, with true: success is reported once.
        Assert.Equal([true], results);
        Assert.Equal(TestResources.PlayableNotes(), File.ReadAllBytes(song.GetNoteDataPath()));
        Assert.Equal(_audio, File.ReadAllBytes(song.GetSongPath()));
        Assert.Contains(_game.Logger.Lines, l => l.Text == $"Serving the bundled songs at http://127.0.0.1:{port}");
        Assert.NotNull(EmbeddedContentHost.Server);
    }

    /// <summary>
    /// Binds to port 0, notes the number the system chose and releases it, so that nobody is
    /// listening there when the test begins. The port must be read before Stop.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
