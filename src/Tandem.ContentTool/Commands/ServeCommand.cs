using System.CommandLine;
using System.Runtime.InteropServices;
using Tandem.ContentHost;

namespace Tandem.ContentTool.Commands;

/// <summary>"serve": runs the content host on a folder until Ctrl+C or SIGTERM.</summary>
public static class ServeCommand
{
    // Kept under the 2 s the command line library may allow an action after Ctrl+C.
    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(1.5);

    /// <summary>"serve --root DIR [--urls URL]"; exits 1 with a one-line reason when the host cannot start.</summary>
    public static Command Create()
    {
        var root = new Option<string>("--root")
        {
            Description = "The content folder; its files are served under /contenttool/",
            Required = true,
        };
        var urls = new Option<string>("--urls")
        {
            Description = "Address(es) to listen on, separated by ';'",
            DefaultValueFactory = _ => ContentServerOptions.DefaultUrls,
        };
        var command = new Command("serve", "Serve a content folder over HTTP the way the game downloads it") { root, urls };
        command.SetAction(async (parseResult, cancellation) =>
        {
            ContentServer.PrepareDedicatedProcess();
            var output = parseResult.InvocationConfiguration.Output;
            var options = new ContentServerOptions(parseResult.GetRequiredValue(root), parseResult.GetRequiredValue(urls))
            {
                Log = output.WriteLine,
                ShutdownTimeout = ShutdownTimeout,
            };
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => Stop(context, stop));
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => Stop(context, stop));
            try
            {
                await using var server = await ContentServer.StartAsync(options, stop.Token);
                output.WriteLine("Press Ctrl+C to stop.");
                await server.WaitForShutdownAsync(stop.Token);
                return 0;
            }
            catch (ContentHostException e)
            {
                parseResult.InvocationConfiguration.Error.WriteLine(e.Message);
                return 1;
            }
        });
        return command;
    }

    /// <summary>The first signal stops gracefully; a second one ends the process at once.</summary>
    private static void Stop(PosixSignalContext context, CancellationTokenSource stop)
    {
        context.Cancel = !stop.IsCancellationRequested;
        stop.Cancel();
    }
}
