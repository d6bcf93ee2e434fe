using Tandem.ContentHost;

namespace Tandem.Benchmarks.Host;

/// <summary>
/// The child side of the host benchmark: the content host alone in a process, so that its
/// memory can be read apart from the clients'. It runs until its standard input closes.
/// </summary>
internal static class HostServeMode
{
    public const string Name = "host-serve";

    public const string ReadyPrefix = "LISTENING ";

    public const string CopyFlag = "--copy";

    public static async Task<int> RunAsync(string[] args)
    {
        ContentServer.PrepareDedicatedProcess(); // as the serve command does
        var requests = 0L;
        // A line per request is still formatted, as in real use; nginx runs with its access log off.
        var options = new ContentServerOptions(args[0], "http://127.0.0.1:0")
        {
            Log = _ => Interlocked.Increment(ref requests),
            UseSendFile = !args.Contains(CopyFlag),
        };
        await using var server = await ContentServer.StartAsync(options);
        Console.WriteLine(ReadyPrefix + server.BaseAddress);
        await Console.In.ReadToEndAsync();
        return 0;
    }
}
