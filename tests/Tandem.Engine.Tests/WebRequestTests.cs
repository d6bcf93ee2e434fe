/*
 * Runs WebRequest against a LoopbackServer or file URLs, with every file kept under the
 * TestWorld's DataPath. A request is started with Send and followed by stepping the world until
 * its progress or IsDone is reached; then its result, bytes or files are checked. Paths given to
 * the server as heldPath stop halfway until ReleaseHeld, which lets a test look at an unfinished
 * download. File searches ending in a star catch both the target and leftover temporary files
 * beside it.
 */
using System.Collections;
using Tandem.Engine.Logging;
using Tandem.Engine.Web;

namespace Tandem.Engine.Tests;

public class WebRequestTests
{
    /// <summary>
    /// Fills the body with the low byte of i * 7 (0, 7, 14 and so on, wrapping after 252 to 3), so
    /// content that is cut short or out of order does not compare equal as a constant fill could.
    /// </summary>
    private static byte[] Body(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();

    [Fact]
    public void DownloadReportsProgressAndAppearsOnlyWhenComplete()
    {
        using var t = new TestWorld();
        var body = Body(200_000);
        using var server = new LoopbackServer(new() { ["song.mp3"] = body }, heldPath: "song.mp3");
        var target = Path.Combine(t.DataPath, "song.mp3");
        var request = WebRequest.Get(server.BaseUrl + "song.mp3", target).Send();

        // The server holds the response at its half, so progress settles at 0.5 and the checks
        // below cannot race with the end of the download.
        Assert.True(t.World.StepUntil(() => request.Progress >= 0.5f));
        Assert.False(request.IsDone);
        Assert.Equal(0.5f, request.Progress, 3);
        // Data received so far is kept under another name, so whoever finds the target can rely on
        // it being whole.
        Assert.False(File.Exists(target));

        server.ReleaseHeld();
        Assert.True(t.World.StepUntil(() => request.IsDone));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(body, File.ReadAllBytes(target));
        // The pattern also matches temporary names, so a single match means that the partial file
        // is gone and only the target is left.
        Assert.Single(Directory.GetFiles(t.DataPath, "song.mp3*"));
    }

    [Fact]
    public void TwoDownloadsToOneTargetEachWriteTheirOwnTemporaryFile()
    {
        using var t = new TestWorld();
        var body = Body(100_000);
        using var server = new LoopbackServer(new() { ["song.mp3"] = body }, heldPath: "song.mp3");
        var target = Path.Combine(t.DataPath, "song.mp3");
        var first = WebRequest.Get(server.BaseUrl + "song.mp3", target).Send();
        var second = WebRequest.Get(server.BaseUrl + "song.mp3", target).Send();

        Assert.True(t.World.StepUntil(() => first.Progress >= 0.5f && second.Progress >= 0.5f));
        // Both requests are held halfway, so their part files exist together. A shared name would
        // let one download write into the other's data.
        Assert.Equal(2, Directory.GetFiles(t.DataPath, "song.mp3.*.part").Length);
        Assert.False(File.Exists(target));

        server.ReleaseHeld();
        Assert.True(t.World.StepUntil(() => first.IsDone && second.IsDone));

        Assert.Equal(WebRequestResult.Success, first.Result);
        Assert.Equal(WebRequestResult.Success, second.Result);
        // Both requests finish by putting their file at the same target, so the second must cope
        // with one already there and still report success.
        Assert.Equal(body, File.ReadAllBytes(target));
        Assert.Single(Directory.GetFiles(t.DataPath, "song.mp3*"));
    }

    [Fact]
    public void FileUrlDownloadCopiesIntoPlace()
    {
        using var t = new TestWorld();
        var source = Path.Combine(t.DataPath, "shipped.bin");
        File.WriteAllBytes(source, Body(5000));
        var target = Path.Combine(t.DataPath, "cached.bin");
        var request = WebRequest.Get("file://" + source, target).Send();

        Assert.True(t.World.StepUntil(() => request.IsDone));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(Body(5000), File.ReadAllBytes(target));
        // A local copy must also leave nothing but the target behind.
        Assert.Single(Directory.GetFiles(t.DataPath, "cached.bin*"));
    }

    [Fact]
    public void NotFoundIsAProtocolErrorAndLeavesNoFile()
    {
        using var t = new TestWorld();
        // The server has no entries, so the request gets a 404. An answer with an error status is
        // a ProtocolError, unlike a host that cannot be reached.
        using var server = new LoopbackServer(new());
        var target = Path.Combine(t.DataPath, "missing.bin");
        var request = WebRequest.Get(server.BaseUrl + "missing.bin", target).Send();

        Assert.True(t.World.StepUntil(() => request.IsDone));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        Assert.Empty(Directory.GetFiles(t.DataPath, "missing.bin*"));
    }

    [Fact]
    public void AbortedDownloadLeavesNoFile()
    {
        using var t = new TestWorld();
        using var server = new LoopbackServer(new() { ["big.mp3"] = Body(100_000) }, heldPath: "big.mp3");
        var target = Path.Combine(t.DataPath, "big.mp3");
        var request = WebRequest.Get(server.BaseUrl + "big.mp3", target).Send();
        // Waits for some data first, so the abort hits a download that is already under way.
        Assert.True(t.World.StepUntil(() => request.Progress > 0));

        request.Abort();
        // An aborted request still has to become done, or code waiting on it would never go on. It
        // ends as a ConnectionError, with its partial file removed.
        Assert.True(t.World.StepUntil(() => request.IsDone));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Empty(Directory.GetFiles(t.DataPath, "big.mp3*"));
    }

    [Fact]
    public void FrameTaskWaitsForFileBytesAndAudioClip()
    {
        using var t = new TestWorld();
        var notes = Path.Combine(t.DataPath, "k.bin");
        var audio = Path.Combine(t.DataPath, "k.mp3");
        var junk = Path.Combine(t.DataPath, "junk.mp3");
        File.WriteAllBytes(notes, Body(64));
        File.WriteAllBytes(audio, Mp3Bytes.Frames(10));
        File.WriteAllText(junk, "not audio");
        WebRequest? bytes = null, clip = null, bad = null;
        var finishedInStep = false;
        // Yielding a sent request suspends the task until that request is done, so the three loads
        // run one after another.
        IEnumerator Load()
        {
            bytes = WebRequest.GetBytes("file://" + notes);
            yield return bytes.Send();
            clip = WebRequest.GetAudioClip("file://" + audio, Audio.AudioType.Mpeg);
            yield return clip.Send();
            bad = WebRequest.GetAudioClip("file://" + junk, Audio.AudioType.Mpeg);
            yield return bad.Send();
            // Read straight after the task resumes, this shows that the wait lasted until the
            // request was done, even for a request that fails.
            finishedInStep = bad.IsDone;
        }
        var task = t.World.StartTask(Load(), t.World.CreateObject("loader"));

        Assert.True(t.World.StepUntil(() => task.IsDone));

        Assert.True(finishedInStep);
        Assert.Equal(Body(64), bytes!.Bytes);
        // Ten MPEG frames of 1152 samples each at 44100 Hz last about 0.261 s.
        Assert.Equal(10 * 1152 / 44100.0, clip!.AudioClip!.Length, 6);
        // Undecodable audio yields no clip and a failed result, and the log names the file, but
        // the task still runs to its end.
        Assert.Null(bad!.AudioClip);
        Assert.NotEqual(WebRequestResult.Success, bad.Result);
        Assert.True(t.World.Logger.Contains(LogLevel.Warning, "junk.mp3"));
    }

    [Theory]
    [InlineData("a#b.bin")]
    [InlineData("what?.bin")]
    [InlineData("50%25 off.bin")]
    [InlineData("%41.bin")]
    public void FileUrlTakesThePathVerbatim(string name)
    {
        using var t = new TestWorld();
        var folder = Path.Combine(t.DataPath, "x#1");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, Body(32));
        var bytes = WebRequest.GetBytes("file://" + path).Send();
        var clip = WebRequest.GetAudioClip("file://" + path, Audio.AudioType.Mpeg).Send();

        Assert.True(t.World.StepUntil(() => bytes.IsDone && clip.IsDone));

        Assert.Equal(WebRequestResult.Success, bytes.Result);
        Assert.Equal(Body(32), bytes.Bytes);
        // found but not audio: the file was read, not reported missing
        Assert.Equal(WebRequestResult.DataProcessingError, clip.Result);
        Assert.Contains(name, clip.Error);
    }

    [Fact]
    public void UnreachableHostIsAConnectionError()
    {
        using var t = new TestWorld();
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system pick a free port. Once the listener stops, nothing answers there
        // and the connection is refused.
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var request = WebRequest.GetBytes($"http://127.0.0.1:{port}/x").Send();

        Assert.True(t.World.StepUntil(() => request.IsDone));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }
}
