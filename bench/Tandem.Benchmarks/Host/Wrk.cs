/*
 * Runs wrk once against a URL and turns its printed report into numbers. RunAsync waits for the
 * process to end, then picks the figures out of the text with the regexes below. The request rate
 * and total must be there, or it throws with the output in the message. The error lines are
 * optional, since wrk prints them only when there is something to report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tandem.Benchmarks.Host;

/// <summary>
/// Small-file requests per second measured by wrk (Debian's "wrk" package): a fixed number of
/// keep-alive connections asking for one URL again and again.
/// </summary>
internal static partial class Wrk
{
    public readonly record struct Result(double RequestsPerSecond, long Requests, long Errors);

    public static async Task<Result> RunAsync(Uri url, int connections, int threads, TimeSpan duration)
    {
        var start = new ProcessStartInfo("wrk") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The duration is rounded to whole seconds, so 10.4 s is passed as "10s". wrk refuses to
        // run with fewer connections than threads.
        foreach (var arg in new[] { "-t", threads.ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture), "-d", $"{duration.TotalSeconds:0}s", url.ToString() })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("wrk could not be started");
        // The output is read to its end before the wait, since wrk could otherwise block on a full
        // pipe and never exit.
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("wrk failed: " + await process.StandardError.ReadToEndAsync() + output);
        }
        var perSecond = RequestsPerSecond().Match(output);
        var total = TotalRequests().Match(output);
        if (!perSecond.Success || !total.Success)
        {
            throw new InvalidOperationException("unexpected wrk output: " + output);
        }
        // Any socket error, timeout or non-2xx answer counts as an error.
        var errors = Errors().Matches(output).Sum(m => long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        var non2xx = Non2xx().Match(output);
        if (non2xx.Success)
        {
            errors += long.Parse(non2xx.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        return new Result(double.Parse(perSecond.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(total.Groups[1].Value, CultureInfo.InvariantCulture), errors);
    }

    [GeneratedRegex(@"Requests/sec:\s+([\d.]+)")]
    private static partial Regex RequestsPerSecond();

    [GeneratedRegex(@"(\d+) requests in")]
    private static partial Regex TotalRequests();

    /// <summary>
    /// Finds each count in a line such as "Socket errors: connect 0, read 5, write 0, timeout 2",
    /// which RunAsync adds up to 7.
    /// </summary>
    [GeneratedRegex(@"(?:connect|read|write|timeout) (\d+)")]
    private static partial Regex Errors();

    [GeneratedRegex(@"Non-2xx or 3xx responses: (\d+)")]
    private static partial Regex Non2xx();
}
