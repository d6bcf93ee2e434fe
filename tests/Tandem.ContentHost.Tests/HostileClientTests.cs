/*
 * Checks what the host does when clients take up connections or stop reading. Each test gets a
 * server with room for two connections, a log queue and a fake clock. The server's time moves on
 * when a test calls Advance, so a grace of many seconds passes at once, while Stopwatch and Guard
 * measure real time to end a wait that hangs. The log lines are part of what is checked, and they
 * also tell a test that the server has acted.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Time.Testing;

namespace Tandem.ContentHost.Tests;

/// <summary>Clients that hold connections without using them, against a host of its own with a fake clock.</summary>
public sealed class HostileClientTests : IAsyncLifetime
{
    private const int BigFile = 64 * 1024 * 1024;

    // Only a guard against a hang: every wait below ends on an event, not on time.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("contenthost-hostile-");
    private readonly ConcurrentQueue<string> _log = new();
    private readonly FakeTimeProvider _time = new();
    private ContentServer _server = null!;

    public async Task InitializeAsync()
    {
        File.WriteAllBytes(Path.Join(_root.FullName, "notes.bin"), [1, 2, 3]);
        // SetLength gives the file its size without writing 64 MB. It has to be far larger than
        // the socket buffers on both sides, or the host could finish sending to a client that does
        // not read.
        using (var big = File.Create(Path.Join(_root.FullName, "big.bin")))
        {
            big.SetLength(BigFile);
        }
        _server = await ContentServer.StartAsync(new ContentServerOptions(_root.FullName, "http://127.0.0.1:0")
        {
            Log = _log.Enqueue,
            MaxConnections = 2,
            Time = _time,
        });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _root.Delete(recursive: true);
    }

    [Fact]
    public async Task WhenFullANewConnectionIsToldToComeBackAndIsServedOnceAConnectionCloses()
    {
        // Both connections have had a full answer and stay open, so the host has surely counted
        // them before the third arrives.
        using var first = await ServedConnectionAsync();
        using var second = await ServedConnectionAsync();

        using (var third = await RawConnection.OpenAsync(_server.BaseAddress))
        {
            await third.SendAsync(RawConnection.Request("GET", "/contenttool/notes.bin"));
            var refused = await third.ReadAsync();

            Assert.Equal(503, refused.Status);
            Assert.Equal("1", refused.Field("Retry-After"));
            Assert.Equal("close", refused.Field("Connection"));
            Assert.True(await third.EndedAsync());
        }
        // Checked before the loop below, whose own attempts may be refused too and add more such
        // lines.
        var line = Assert.Single(_log, l => l.StartsWith("Refused a connection"));
        Assert.Matches(@"^Refused a connection from 127\.0\.0\.1:\d+: 2 connections open, the most this host takes( \(open-file limit \d+\))? \(503\)$", line);

        // Frees one of the two slots; the using disposes it again at the end, which does nothing
        // more.
        first.Dispose();
        var status = 0;
        var watch = Stopwatch.StartNew();
        while (status != 200 && watch.Elapsed < Guard)
        {
            // The host frees the slot once it sees the close; until then it keeps saying come back.
            status = (await RawHttp.GetAsync(_server.BaseAddress, "/contenttool/notes.bin")).Status;
            Assert.True(status is 200 or 503, $"status {status}");
        }
        Assert.Equal(200, status);
    }

    [Fact]
    public async Task AClientThatStopsReadingIsCutOffAfterTheGraceAndTheCauseLogged()
    {
        // A small receive buffer fills quickly, so the host's sending stalls soon after this
        // client stops reading.
        using var client = new TcpClient { ReceiveBufferSize = 16 * 1024 };
        await client.ConnectAsync(_server.BaseAddress.Host, _server.BaseAddress.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(RawConnection.Request("GET", "/contenttool/big.bin")));
        var buffer = new byte[1024 * 1024];
        // Shows that the answer has begun before the clock moves. The count includes the head, so
        // a complete download would come to more than BigFile.
        var received = (long)await stream.ReadAsync(buffer);
        Assert.StartsWith("HTTP/1.1 200 OK", Encoding.ASCII.GetString(buffer, 0, 15));

        // Stops one second short of the grace, when the request must not have been logged as
        // ended.
        for (var second = 1; second < HostLimits.RateGraceSeconds; second++)
        {
            _time.Advance(TimeSpan.FromSeconds(1));
        }
        Assert.DoesNotContain(_log, l => l.StartsWith("GET /contenttool/big.bin"));
        var watch = Stopwatch.StartNew();
        // The host reacts on its own threads, so the number of further seconds it needs is not
        // fixed; the clock keeps moving until the line appears.
        while (!_log.Any(l => l.StartsWith("GET /contenttool/big.bin")) && watch.Elapsed < Guard)
        {
            _time.Advance(TimeSpan.FromSeconds(1));
        }
        int read;
        try
        {
            // Drains what was already in the socket buffers when the host cut the connection; the
            // total must still fall short of the file.
            while ((read = await stream.ReadAsync(buffer)) > 0)
            {
                received += read;
            }
        }
        catch (IOException)
        {
            // A reset is as good as a close here.
        }

        Assert.Matches(@"^GET /contenttool/big\.bin 200 \d+ B \d+\.\d ms \(cut off: the client took under 1024 B/s over 30 s\)$",
            Assert.Single(_log, l => l.StartsWith("GET /contenttool/big.bin")));
        Assert.True(received < BigFile, $"received {received} of {BigFile}");
    }

    /// <summary>
    /// Reads the whole answer before returning, so the connection is idle but still holds its slot.
    /// The caller must dispose it.
    /// </summary>
    private async Task<RawConnection> ServedConnectionAsync()
    {
        var connection = await RawConnection.OpenAsync(_server.BaseAddress);
        await connection.SendAsync(RawConnection.Request("GET", "/contenttool/notes.bin"));
        Assert.Equal(200, (await connection.ReadAsync()).Status);
        return connection;
    }
}
