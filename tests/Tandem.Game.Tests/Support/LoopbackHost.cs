using Tandem.ContentHost;

namespace Tandem.Game.Tests.Support;

/// <summary>
/// A content host on a free loopback port, started and stopped synchronously: a test's world lives on the
/// thread that runs the test, so its set-up must not hop threads on an await.
/// </summary>
public static class LoopbackHost
{
    /// <summary>Serves <paramref name="folder"/> until the server is disposed.</summary>
    public static ContentServer Serve(string folder) =>
        Task.Run(() => ContentServer.StartAsync(new ContentServerOptions(folder, "http://127.0.0.1:0"))).GetAwaiter().GetResult();

    /// <summary>Stops <paramref name="server"/>.</summary>
    public static void Stop(ContentServer server) => Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
