using Microsoft.Extensions.Hosting;

namespace Tandem.ContentHost;

/// <summary>
/// A host lifetime that leaves Ctrl+C and SIGTERM alone: the host may run inside the game,
/// whose process decides what those signals mean. The serve command wires them itself.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
