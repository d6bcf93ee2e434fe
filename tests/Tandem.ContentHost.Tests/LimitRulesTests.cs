namespace Tandem.ContentHost.Tests;

public sealed class LimitRulesTests
{
    [Theory]
    [InlineData(256L, 30, 81)] // (256 - 30 open - 64 reserve) / 2 per connection
    [InlineData(1024L, 60, 418)] // reserve 1024 / 8
    [InlineData(20000L, 50, 8725)]
    [InlineData(1_000_000L, 50, FileLimit.DefaultMaxConnections)]
    [InlineData(64L, 40, 1)] // no room at all still serves one at a time
    [InlineData(null, 50, FileLimit.DefaultMaxConnections)] // no limit to read
    public void ConnectionsFitUnderTheOpenFileLimit(long? limit, int openNow, int expected)
    {
        Assert.Equal(expected, FileLimit.MaxConnections(limit, openNow));
    }

    [Fact]
    public void TheLimitOfThisProcessIsRead()
    {
        var limit = FileLimit.Read();

        Assert.True(limit > FileLimit.OpenNow() && FileLimit.OpenNow() > 0, $"limit {limit}, open {FileLimit.OpenNow()}");
    }

    // Each case: bytes taken in each second of a body, repeated to 120 s; the second it is cut, or 0.
    [Theory]
    [InlineData(new[] { 60 * 1024 }, 0)] // steady 60 KB/s: any length of download is kept
    [InlineData(new[] { 1024 }, 0)] // right at the minimum
    [InlineData(new[] { 2048, 0 }, 0)] // uneven, 1 KB/s on average
    [InlineData(new[] { 1000 }, 30)] // just under the minimum: cut as the grace ends
    [InlineData(new[] { 0 }, 30)] // never reads
    [InlineData(new[] { 16 * 1024, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 0)] // a small piece every 12 s
    public void ASteadyRateIsKeptWhateverTheLength(int[] pattern, int cutAt)
    {
        var rate = new ResponseRate(1024, graceSeconds: 30, windowSeconds: 30);
        rate.Restart();
        long total = 0;
        var cut = 0;
        for (var second = 1; second <= 120 && cut == 0; second++)
        {
            total += pattern[(second - 1) % pattern.Length];
            cut = rate.Sample(total) ? 0 : second;
        }

        Assert.Equal(cutAt, cut);
    }

    [Fact]
    public void AClientThatStopsReadingIsCutAWindowAfterItStopped()
    {
        var rate = new ResponseRate(1024, graceSeconds: 30, windowSeconds: 30);
        rate.Restart();
        var seconds = Enumerable.Range(1, 200).First(second => !rate.Sample(second <= 50 ? second * 1_000_000L : 50_000_000L));

        Assert.Equal(80, seconds);
    }

    [Theory]
    [InlineData(60 * 1024, 1000, 60 * 1024)] // about a second of what the client took
    [InlineData(4 * 1024 * 1024, 1, BodyPieces.Largest)]
    [InlineData(16 * 1024, 60_000, BodyPieces.Smallest)]
    public void PiecesLastAboutASecond(long bytes, int milliseconds, long expected)
    {
        Assert.Equal(expected, BodyPieces.Next(bytes, TimeSpan.FromMilliseconds(milliseconds)));
    }

    [Theory]
    [InlineData((int)WatchPhase.AwaitingFirstRequest, false, 30, "no request within 30 s")]
    [InlineData((int)WatchPhase.ReadingHead, false, 30, "request head not complete within 30 s")]
    [InlineData((int)WatchPhase.Idle, false, 30, null)] // an ordinary end, not a refusal
    [InlineData((int)WatchPhase.SendingBody, false, 30, "the client took under 1024 B/s over 30 s")]
    [InlineData((int)WatchPhase.Answering, false, 0, null)]
    [InlineData((int)WatchPhase.AwaitingFirstRequest, true, 2, "no request within 2 s while the host was full")]
    [InlineData((int)WatchPhase.ReadingHead, true, 2, "request head not complete within 2 s while the host was full")]
    [InlineData((int)WatchPhase.Idle, true, 2, null)]
    [InlineData((int)WatchPhase.SendingBody, true, 30, "the client took under 1024 B/s over 30 s")] // a body in progress keeps its rate rule
    public void EachPhaseHasItsLimit(int phase, bool full, int seconds, string? reason)
    {
        var aborted = 0;
        var watch = new ConnectionWatch(() => aborted++);
        watch.Enter((WatchPhase)phase);

        for (var i = 1; i < seconds; i++)
        {
            watch.Tick(full);
        }
        Assert.Equal(0, aborted);
        for (var i = Math.Max(seconds, 1); i <= 100; i++)
        {
            watch.Tick(full);
        }

        Assert.Equal(seconds == 0 ? 0 : 1, Math.Min(aborted, 1));
        Assert.Equal(reason, watch.CutReason);
    }

    [Fact]
    public void APhaseStartsItsTimeAfresh()
    {
        var aborted = 0;
        var watch = new ConnectionWatch(() => aborted++);
        watch.Enter(WatchPhase.ReadingHead);
        for (var i = 0; i < 20; i++)
        {
            watch.Tick();
        }

        watch.Enter(WatchPhase.Answering);
        watch.Enter(WatchPhase.ReadingHead);
        for (var i = 0; i < 20; i++)
        {
            watch.Tick();
        }

        Assert.Equal(0, aborted);
    }
}
