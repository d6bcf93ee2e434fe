/*
 * Runs a headless world with the content host installed and lets a song download from it. The
 * constructor connects the services and installs the host; the download test then points the songs
 * at a port where nobody listens and steps frames until the task ends. Errors the world reports
 * are gathered on the way and checked in Dispose, so they fail a test whose own assertions passed.
 */
using System.Net;
using System.Net.Sockets;
using Tandem.Desktop.Content;
using Tandem.Engine.Hosting;
using Tandem.Game.Common;
using Tandem.Game.Songs;

namespace Tandem.Desktop.Tests;

/// <summary>The program serves the bundled songs itself when the configured host on this machine is silent.</summary>
public sealed class EmbeddedContentHostTests : IDisposable
{
    private const string BundledKey = "morning_static";

    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "resources");

    private readonly HeadlessPlatform _platform = new(resourcesPath: Resources);
    private readonly List<WorldError> _errors = [];
    private readonly World _world;
    private readonly EmbeddedContentHost _host;

    public EmbeddedContentHostTests()
    {
        _world = new World(_platform);
        // Subscribed before the services and the host are set up, so that errors raised during
        // those steps are collected too.
        _world.Error += _errors.Add;
        GameServices.Connect(_world);
        _host = EmbeddedContentHost.InstallIn(_world);
    }

    public void Dispose()
    {
        // Task.Run keeps StopAsync off the test's synchronization context, which this blocking
        // wait could otherwise deadlock.
        Task.Run(_host.StopAsync).GetAwaiter().GetResult();
        _world.Dispose();
        Directory.Delete(_platform.DataPath!, recursive: true);
        // Comes last, because a failed assertion would skip the cleanup above.
        Assert.Empty(_errors);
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
        Assert.Equal(loopback, LocalContentHost.Serves(url));
    }

    [Fact]
    public void WhenNobodyAnswersTheBundledFolderIsServedAtTheConfiguredAddress()
    {
        var port = FreePort();
        SongVessmar.hostUrl = $"http://127.0.0.1:{port}/contenttool/";
        var song = SongVessmar.Create(BundledKey, "Bundled", "Us", 5, PlaySceneType.PlayCircle);
        var results = new List<bool>();
        var task = _world.StartTask(song.ResolveData(results.Add, null, false), _world.CreateObject("resolver"));

        // the host starts on the thread pool: frames run until it answers, within real time
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The task advances with the world's frames, so the loop must keep stepping; the clock
        // turns a hang into a failure.
        while (!task.IsDone)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the download did not end in time");
            _world.Step();
        }

        Assert.Equal([true], results);
        var bundled = Path.Combine(Resources, LocalContentHost.ContentFolder, BundledKey);
        // Equal bytes show that the files came from the bundled folder.
        Assert.Equal(File.ReadAllBytes(bundled + ".bin"), File.ReadAllBytes(song.GetNoteDataPath()));
        Assert.Equal(File.ReadAllBytes(bundled + ".mp3"), File.ReadAllBytes(song.GetSongPath()));
        Assert.Contains(_world.Logger.Lines, l => l.Text == $"Serving the bundled songs at http://127.0.0.1:{port}");
        Assert.NotNull(_host.Server);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The listener is stopped again, which leaves the
        // address silent as the test needs.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
