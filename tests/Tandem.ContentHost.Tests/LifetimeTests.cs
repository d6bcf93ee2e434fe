/*
 * Covers how ContentServer starts and stops: a bad root or a taken port must end in a
 * ContentHostException with a usable message, and a shutdown must let a running download finish.
 * Each test gets a new temporary folder, deleted in Dispose.
 */
using System.Net;
using System.Net.Sockets;

namespace Tandem.ContentHost.Tests;

public sealed class LifetimeTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("contenthost-life-");

    public void Dispose() => _root.Delete(recursive: true);

    /// <summary>
    /// One name does not exist at all; the other exists but is a file, which must be refused as a
    /// root as well.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("a-file.bin")]
    public async Task AFolderThatIsNotThereIsAClearError(string name)
    {
        File.WriteAllBytes(Path.Join(_root.FullName, "a-file.bin"), [1]);
        var root = Path.Join(_root.FullName, name);

        var error = await Assert.ThrowsAsync<ContentHostException>(
            () => ContentServer.StartAsync(new ContentServerOptions(root, "http://127.0.0.1:0")));

        Assert.Contains(root, error.Message);
    }

    [Fact]
    public async Task APortThatIsTakenIsAClearError()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        // Port 0 lets the system choose, so the real number can be read only after Start has bound
        // the listener.
        var urls = $"http://127.0.0.1:{((IPEndPoint)taken.LocalEndpoint).Port}";

        var error = await Assert.ThrowsAsync<ContentHostException>(
            () => ContentServer.StartAsync(new ContentServerOptions(_root.FullName, urls)));

        Assert.Equal($"Cannot listen on {urls}: the port is already in use.", error.Message);
    }

    [Fact]
    public async Task StoppingLetsADownloadInFlightFinishThenRefusesConnections()
    {
        var content = new byte[32 * 1024 * 1024];
        new Random(3).NextBytes(content);
        File.WriteAllBytes(Path.Join(_root.FullName, "big.mp3"), content);
        await using var server = await ContentServer.StartAsync(new ContentServerOptions(_root.FullName, "http://127.0.0.1:0"));
        using var client = new HttpClient { BaseAddress = server.ContentAddress };
        Assert.NotEqual(0, server.BaseAddress.Port);
        Assert.Equal("127.0.0.1", server.BaseAddress.Host);

        // Returns once the headers are in, leaving most of the 32 MB still to be sent when the
        // shutdown begins.
        using var response = await client.GetAsync("big.mp3", HttpCompletionOption.ResponseHeadersRead);
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        // The token is already cancelled, so stopping starts at once. The task is awaited only
        // after the body is read; awaiting it here would wait on a download that nobody is
        // reading.
        var shutdown = server.WaitForShutdownAsync(cancel.Token);
        var body = await response.Content.ReadAsByteArrayAsync();
        await shutdown;

        Assert.Equal(content, body);
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync("big.mp3"));
    }
}
