/*
 * Checks over real connections how the content server answers for the files of a shared folder:
 * whole files, ranges, conditional requests, refusals, kept-alive connections and log lines. The
 * tests live in a generic base class, and the two sealed classes at the end run them against
 * different folder fixtures. A fixture supplies the running server, the HttpClient, the expected
 * bytes and the log, and is shared by the tests of one class, so files and log lines left by one
 * test are there for the next. HttpClient serves where its parsing is welcome; RawHttp and
 * RawConnection serve where exact bytes, connection reuse or closing matter.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Tandem.ContentHost.Tests;

/// <summary>Run once per way of sending file bodies; see the two classes at the end.</summary>
public abstract class ServingTests<TFolder> : IClassFixture<TFolder>
    where TFolder : ContentFolder
{
    private readonly ContentFolder _folder;

    protected ServingTests(TFolder folder)
    {
        _folder = folder;
    }

    private HttpClient Client => _folder.Client;

    /// <summary>
    /// The names are relative, so they resolve against the client's base address. The expected
    /// bytes are read from disk under the same name, which makes the comparison independent of how
    /// the fixture filled the file.
    /// </summary>
    [Theory]
    [InlineData("song.mp3", "audio/mpeg")]
    [InlineData("notes.bin", "application/octet-stream")]
    [InlineData("sub/inner.bin", "application/octet-stream")]
    public async Task GetSendsTheFileWithItsLengthAndType(string name, string contentType)
    {
        var expected = File.ReadAllBytes(Path.Join(_folder.Root, name));

        using var response = await Client.GetAsync(name);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(expected.Length, response.Content.Headers.ContentLength);
        Assert.Equal(contentType, response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("bytes", Assert.Single(response.Headers.AcceptRanges));
        Assert.NotNull(response.Headers.ETag);
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Sent raw because RawHttp returns whatever follows the head until the connection closes: body
    /// bytes wrongly sent after a HEAD would show up in Body, where HttpClient would not report
    /// them.
    /// </summary>
    [Fact]
    public async Task HeadSendsTheLengthButNoBody()
    {
        var response = await RawHttp.GetAsync(_folder.Server.BaseAddress, "/contenttool/song.mp3", "HEAD");

        Assert.Equal(200, response.Status);
        Assert.Contains($"Content-Length: {_folder.Song.Length}", response.Head);
        Assert.Empty(response.Body);
    }

    [Fact]
    public async Task AnEmptyFileIsServedWithLengthZero()
    {
        using var response = await Client.GetAsync("empty.bin");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(0, response.Content.Headers.ContentLength);
    }

    /// <summary>
    /// The song is 200000 bytes long, so its last position is 199999. A suffix of 50 starts at
    /// 200000 - 50 = 199950; an end of 300000 is cut to 199999, leaving 5 bytes from 199995; a
    /// suffix longer than the file yields all of it, still as a 206.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-9", 0, 10)]
    [InlineData("bytes=199990-", 199990, 10)]
    [InlineData("bytes=-50", 199950, 50)]
    [InlineData("bytes=199995-300000", 199995, 5)]
    [InlineData("bytes=-300000", 0, 200000)]
    public async Task ARangeSendsThatSlice(string range, int start, int count)
    {
        using var response = await GetAsync("song.mp3", request => request.Headers.Add("Range", range));

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(count, response.Content.Headers.ContentLength);
        // The end position in Content-Range is inclusive, hence the - 1: start 0 and count 10 give
        // bytes 0-9/200000.
        Assert.Equal($"bytes {start}-{start + count - 1}/200000", response.Content.Headers.ContentRange?.ToString());
        Assert.Equal(_folder.Song.AsSpan(start, count).ToArray(), await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Position 200000 is one past the last byte, and a suffix of zero bytes selects nothing, so
    /// both are well formed yet unsatisfiable. The answer is an empty 416 that still tells the
    /// client the full length.
    /// </summary>
    [Theory]
    [InlineData("bytes=200000-")]
    [InlineData("bytes=250000-260000")]
    [InlineData("bytes=-0")]
    public async Task ARangeBeyondTheFileIsNotSatisfiable(string range)
    {
        using var response = await GetAsync("song.mp3", request => request.Headers.Add("Range", range));

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        Assert.Equal("bytes */200000", response.Content.Headers.ContentRange?.ToString());
        Assert.Equal(0, response.Content.Headers.ContentLength);
    }

    /// <summary>
    /// A reversed range, several ranges, a foreign unit and a non-number are treated as if no Range
    /// had been sent: the answer is a plain 200, not a 416 or a 400.
    /// </summary>
    [Theory]
    [InlineData("bytes=9-2")]
    [InlineData("bytes=0-1,5-6")]
    [InlineData("items=0-9")]
    [InlineData("bytes=abc")]
    public async Task ARangeThatCannotBeReadSendsTheWholeFile(string range)
    {
        // Headers.Add would parse the value and throw on one such as bytes=abc before anything was
        // sent; skipping validation lets it reach the server.
        using var response = await GetAsync("song.mp3", request => request.Headers.TryAddWithoutValidation("Range", range));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(_folder.Song, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// {0} becomes the current tag, quotes included. If-None-Match compares weakly, so the W/ form
    /// matches too; one match anywhere in the list is enough, and * matches whatever tag the file
    /// has.
    /// </summary>
    [Theory]
    [InlineData("{0}", HttpStatusCode.NotModified)]
    [InlineData("W/{0}", HttpStatusCode.NotModified)]
    [InlineData("\"other\", {0}", HttpStatusCode.NotModified)]
    [InlineData("*", HttpStatusCode.NotModified)]
    [InlineData("\"other\"", HttpStatusCode.OK)]
    public async Task IfNoneMatchWithTheCurrentTagAnswersNotModified(string ifNoneMatch, HttpStatusCode expected)
    {
        var etag = await ETagOfAsync("notes.bin");

        using var response = await GetAsync("notes.bin", request =>
            request.Headers.TryAddWithoutValidation("If-None-Match", string.Format(ifNoneMatch, etag)));

        Assert.Equal(expected, response.StatusCode);
        var body = await response.Content.ReadAsByteArrayAsync();
        // A 304 carries no body, so the expected length drops to 0 unless the file is sent.
        Assert.Equal(expected == HttpStatusCode.OK ? _folder.Notes.Length : 0, body.Length);
    }

    /// <summary>
    /// If-Range guards a resumed download: with the current tag the slice is sent as a 206, with
    /// another tag the whole file comes as a 200, so a client can't join pieces of two versions.
    /// </summary>
    [Fact]
    public async Task ARangeWithAStaleIfRangeSendsTheWholeFile()
    {
        var etag = await ETagOfAsync("notes.bin");

        using var current = await GetAsync("notes.bin", request =>
        {
            request.Headers.Add("Range", "bytes=0-9");
            request.Headers.Add("If-Range", etag);
        });
        using var stale = await GetAsync("notes.bin", request =>
        {
            request.Headers.Add("Range", "bytes=0-9");
            request.Headers.Add("If-Range", "\"stale\"");
        });

        Assert.Equal(HttpStatusCode.PartialContent, current.StatusCode);
        Assert.Equal(HttpStatusCode.OK, stale.StatusCode);
        Assert.Equal(_folder.Notes.Length, stale.Content.Headers.ContentLength);
    }

    /// <summary>
    /// Both writes store the same three bytes, so a tag built from content or length alone would
    /// fail here; the last write time has to count.
    /// </summary>
    [Fact]
    public async Task TheTagChangesWhenTheFileChanges()
    {
        var path = Path.Join(_folder.Root, "changing.bin");
        File.WriteAllBytes(path, [1, 2, 3]);
        // Setting the times by hand puts them exactly one second apart, however quickly the two
        // writes follow each other.
        File.SetLastWriteTimeUtc(path, new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var before = await ETagOfAsync("changing.bin");

        File.WriteAllBytes(path, [1, 2, 3]);
        File.SetLastWriteTimeUtc(path, new DateTime(2024, 1, 1, 0, 0, 1, DateTimeKind.Utc));

        Assert.NotEqual(before, await ETagOfAsync("changing.bin"));
    }

    /// <summary>
    /// Covers a missing file, a directory with and without its slash, the mount point itself, and
    /// paths outside /contenttool. /song.mp3 names a file that does exist under the prefix, so
    /// leaving the prefix out must not reach it.
    /// </summary>
    [Theory]
    [InlineData("/contenttool/missing.mp3")]
    [InlineData("/contenttool/sub")]
    [InlineData("/contenttool/sub/")]
    [InlineData("/contenttool/")]
    [InlineData("/contenttool")]
    [InlineData("/song.mp3")]
    [InlineData("/other/song.mp3")]
    public async Task AnythingButAFileIsNotFound(string target)
    {
        var response = await RawHttp.GetAsync(_folder.Server.BaseAddress, target);

        Assert.Equal(404, response.Status);
        Assert.Contains("Content-Length: 0", response.Head);
    }

    [Theory]
    [InlineData("/contenttool/fifo.mp3")]
    [InlineData("/contenttool/socket.mp3")]
    public async Task WhatIsNotARegularFileIsNotFound(string target)
    {
        // Twice: an open that waited on the FIFO would hold the second request up for good.
        for (var i = 0; i < 2; i++)
        {
            var response = await RawHttp.GetAsync(_folder.Server.BaseAddress, target);

            Assert.Equal(404, response.Status);
        }
    }

    /// <summary>
    /// All seven requests go out in one send before any answer is read, so the server has to find
    /// the request boundaries itself. HEADs stand next to GETs because a stray or missing body byte
    /// would shift every later answer on the connection.
    /// </summary>
    [Fact]
    public async Task PipelinedRequestsAreAnsweredWholeAndInOrder()
    {
        using var connection = await RawConnection.OpenAsync(_folder.Server.BaseAddress);
        // A null Body means no body is expected, either because the method is HEAD or because the
        // file is missing.
        var requests = new (string Method, string Name, byte[]? Body)[]
        {
            ("HEAD", "notes.bin", null),
            ("HEAD", "song.mp3", null),
            ("GET", "song.mp3", _folder.Song),
            ("HEAD", "missing.bin", null),
            ("GET", "notes.bin", _folder.Notes),
            ("GET", "song.mp3", _folder.Song),
            ("HEAD", "song.mp3", null),
        };

        await connection.SendAsync(string.Concat(requests.Select(r => RawConnection.Request(r.Method, "/contenttool/" + r.Name))));

        foreach (var (method, name, body) in requests)
        {
            // An answer to HEAD states the length of a body that does not follow. Without toHead
            // the reader would take the next answers for that body.
            var answer = await connection.ReadAsync(toHead: method == "HEAD");
            Assert.Equal(name == "missing.bin" ? 404 : 200, answer.Status);
            // HTTP/1.1 connections persist by default, so no Connection field is expected, not
            // even on the 404, which must leave the connection usable.
            Assert.Null(answer.Field("Connection"));
            if (name != "missing.bin")
            {
                var expected = name == "song.mp3" ? _folder.Song : _folder.Notes;
                Assert.Equal(expected.Length.ToString(), answer.Field("Content-Length"));
            }
            Assert.Equal(body ?? [], answer.Body);
        }
    }

    /// <summary>
    /// Here each answer is read before the next request is sent, unlike the pipelined test. The
    /// third request asks for close, and the server must both say so in its answer and end the
    /// connection after the complete body.
    /// </summary>
    [Fact]
    public async Task AKeptAliveConnectionAnswersRequestAfterRequestUntilTheClientSaysClose()
    {
        using var connection = await RawConnection.OpenAsync(_folder.Server.BaseAddress);

        await connection.SendAsync(RawConnection.Request("GET", "/contenttool/song.mp3"));
        var first = await connection.ReadAsync();
        await connection.SendAsync(RawConnection.Request("GET", "/contenttool/notes.bin"));
        var second = await connection.ReadAsync();
        await connection.SendAsync(RawConnection.Request("GET", "/contenttool/song.mp3", "Connection: close\r\n"));
        var last = await connection.ReadAsync();

        Assert.Equal(_folder.Song, first.Body);
        Assert.Null(first.Field("Connection"));
        Assert.Equal(_folder.Notes, second.Body);
        Assert.Equal(_folder.Song, last.Body);
        Assert.Equal("close", last.Field("Connection"));
        Assert.True(await connection.EndedAsync());
    }

    [Theory]
    [InlineData("GET / HTTP/1.1\r\n\r\n", 400)] // no Host
    [InlineData("GET / HTTP/1.1\r\nHost: a\r\nHost: b\r\n\r\n", 400)]
    [InlineData("GET /contenttool/notes.bin HTTP/1.1\r\nHost : a\r\n\r\n", 400)]
    [InlineData("GET /contenttool/notes.bin HTTP/1.1\r\nHost: a\r\nContent-Length: 1x\r\n\r\n", 400)]
    [InlineData("GET  /contenttool/notes.bin HTTP/1.1\r\nHost: a\r\n\r\n", 400)]
    [InlineData("GET /contenttool/notes.bin HTTP/2.0\r\nHost: a\r\n\r\n", 505)]
    [InlineData("GET /contenttool/notes.bin HTTP/1.1\r\nHost: a\r\nX: {0}\r\n\r\n", 431)]
    public async Task AMalformedRequestIsRefusedAndTheConnectionClosed(string request, int status)
    {
        using var connection = await RawConnection.OpenAsync(_folder.Server.BaseAddress);

        // Only the last row has a {0}; it becomes 17 * 1024 = 17408 characters, which makes the
        // request head too large and gives the 431. The other rows pass through Format unchanged.
        await connection.SendAsync(string.Format(request, new string('x', 17 * 1024)));
        var answer = await connection.ReadAsync();

        Assert.Equal(status, answer.Status);
        Assert.Equal("close", answer.Field("Connection"));
        Assert.True(await connection.EndedAsync());
        // The log is shared with the other tests of the class, so this looks for a matching line
        // among many. The client's port varies, which is why only the start and the status at the
        // end are compared.
        Assert.Contains(_folder.Log, line => line.StartsWith("Refused a request from 127.0.0.1:") && line.EndsWith($"({status})"));
    }

    /// <summary>
    /// HTTP/1.0 has the opposite default to 1.1: the connection closes unless keep-alive is
    /// requested, and the server must confirm it in the answer. Neither request has a Host field,
    /// which 1.0 does not demand, so they must not be refused with a 400.
    /// </summary>
    [Fact]
    public async Task AnHttp10ClientIsAnsweredAndClosedUnlessItAsksForKeepAlive()
    {
        using var connection = await RawConnection.OpenAsync(_folder.Server.BaseAddress);

        await connection.SendAsync("GET /contenttool/notes.bin HTTP/1.0\r\nConnection: keep-alive\r\n\r\n");
        var kept = await connection.ReadAsync();
        await connection.SendAsync("GET /contenttool/notes.bin HTTP/1.0\r\n\r\n");
        var closed = await connection.ReadAsync();

        Assert.Equal("keep-alive", kept.Field("Connection"));
        Assert.Equal(_folder.Notes, kept.Body);
        Assert.Equal("close", closed.Field("Connection"));
        Assert.Equal(_folder.Notes, closed.Body);
        Assert.True(await connection.EndedAsync());
    }

    /// <summary>
    /// A | separates header fields, and the braces are filled from the file's real tag and date.
    /// Order decides the mixed rows: with If-Match: {tag} and If-None-Match: {tag} the first passes
    /// and the second then matches, giving 304; with If-Match: "other" the first already fails,
    /// giving 412. A date equal to the file's counts as not modified, and an unreadable date is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("If-Match: {tag}", 200)]
    [InlineData("If-Match: *", 200)]
    [InlineData("If-Match: \"other\", {tag}", 200)]
    [InlineData("If-Match: \"other\"", 412)]
    [InlineData("If-Match: W/{tag}", 412)] // If-Match compares strongly
    [InlineData("If-Unmodified-Since: {date}", 200)]
    [InlineData("If-Unmodified-Since: {later}", 200)]
    [InlineData("If-Unmodified-Since: {earlier}", 412)]
    [InlineData("If-Unmodified-Since: not a date", 200)]
    [InlineData("If-Match: {tag}|If-Unmodified-Since: {earlier}", 200)] // If-Match present: the date is not looked at
    [InlineData("If-Match: \"other\"|If-None-Match: {tag}", 412)] // If-Match first
    [InlineData("If-Unmodified-Since: {earlier}|If-None-Match: {tag}", 412)]
    [InlineData("If-Modified-Since: {date}", 304)]
    [InlineData("If-Modified-Since: {later}", 304)]
    [InlineData("If-Modified-Since: {earlier}", 200)]
    [InlineData("If-Modified-Since: not a date", 200)]
    [InlineData("If-None-Match: \"other\"|If-Modified-Since: {date}", 200)] // If-None-Match present: the date is not looked at
    [InlineData("If-None-Match: {tag}|If-Modified-Since: {earlier}", 304)]
    [InlineData("If-Match: {tag}|If-None-Match: {tag}", 304)]
    public async Task ConditionalRequestsAreDecidedInOrder(string fields, int status)
    {
        using var first = await Client.GetAsync("notes.bin");
        var tag = first.Headers.ETag!.ToString();
        var date = first.Content.Headers.LastModified!.Value;
        // The R format has whole seconds, so a shift of one second is the smallest difference a
        // header can express; it tests the comparison right at its edge.
        string Fill(string text) => text.Replace("{tag}", tag)
            .Replace("{date}", date.ToString("R"))
            .Replace("{later}", date.AddSeconds(1).ToString("R"))
            .Replace("{earlier}", date.AddSeconds(-1).ToString("R"));
        using var connection = await RawConnection.OpenAsync(_folder.Server.BaseAddress);

        // GET and HEAD share one connection and must get the same status. The second request also
        // shows that a 304 or 412 leaves the connection in step.
        foreach (var method in new[] { "GET", "HEAD" })
        {
            var request = RawConnection.Request(method, "/contenttool/notes.bin", string.Concat(fields.Split('|').Select(f => Fill(f) + "\r\n")));
            await connection.SendAsync(request);
            var answer = await connection.ReadAsync(toHead: method == "HEAD");

            Assert.Equal(status, answer.Status);
            Assert.Equal(status == 200 && method == "GET" ? _folder.Notes : [], answer.Body);
            // A 304 has to name the tag so that the client knows which stored copy is still good.
            if (status == 304)
            {
                Assert.Equal(tag, answer.Field("ETag"));
            }
        }
    }

    /// <summary>
    /// The song exists, so the refusal comes from the method alone; a 405 must list the permitted
    /// methods in Allow.
    /// </summary>
    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("get")] // methods are case-sensitive
    [InlineData("Head")]
    public async Task OnlyGetAndHeadAreAllowed(string method)
    {
        var response = await RawHttp.GetAsync(_folder.Server.BaseAddress, "/contenttool/song.mp3", method);

        Assert.Equal(405, response.Status);
        Assert.Contains("Allow: GET, HEAD", response.Head);
    }

    /// <summary>
    /// The differing query strings make each target unique in the shared log, so Single can pick
    /// out its line. They also show that the query is ignored when finding the file but kept in the
    /// log. The outcome is the status and the body size.
    /// </summary>
    [Theory]
    [InlineData("/contenttool/notes.bin?probe=ok", "200 1000 B")]
    [InlineData("/contenttool/nope.bin?probe=missing", "404 0 B")]
    public async Task EachRequestIsLoggedOnOneLine(string target, string outcome)
    {
        // RawHttp returns once the server has closed the connection, and the log is read straight
        // after, so the line must be written before the close.
        await RawHttp.GetAsync(_folder.Server.BaseAddress, target);

        var line = Assert.Single(_folder.Log, entry => entry.Contains(target));
        Assert.Matches($@"^GET {Regex(target)} {outcome} \d+\.\d ms$", line);
    }

    /// <summary>
    /// Targets hold . and ?, which a pattern would read as operators. The method's name hides the
    /// Regex type inside this class, so the type is written with its full namespace.
    /// </summary>
    private static string Regex(string text) => System.Text.RegularExpressions.Regex.Escape(text);

    /// <summary>
    /// configure runs before sending, so it can set any header. The caller owns the response and
    /// disposes it; its body has already been buffered when this returns.
    /// </summary>
    private async Task<HttpResponseMessage> GetAsync(string name, Action<HttpRequestMessage> configure)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, name);
        configure(request);
        return await Client.SendAsync(request);
    }

    /// <summary>
    /// IsType also fails on null, so a missing ETag stops the test here. The string keeps its
    /// quotes and can be put straight back into a request header.
    /// </summary>
    private async Task<string> ETagOfAsync(string name)
    {
        using var response = await Client.GetAsync(name);
        return Assert.IsType<EntityTagHeaderValue>(response.Headers.ETag).ToString();
    }
}

/// <summary>
/// The abstract base is not run by itself; this class and the next inherit its tests, each with a
/// fixture instance of its own. A new way of sending needs another folder type derived from
/// ContentFolder and another such class.
/// </summary>
public sealed class SendFileServingTests(ContentFolder folder) : ServingTests<ContentFolder>(folder);

public sealed class CopyServingTests(CopyingContentFolder folder) : ServingTests<CopyingContentFolder>(folder);
