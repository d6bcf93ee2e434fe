using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Http;
using Microsoft.Win32.SafeHandles;

namespace Tandem.ContentHost;

/// <summary>
/// Streams a slice of a file into the response in fixed chunks, straight into the server's
/// output buffers, so memory per download stays the same whatever the file's size.
/// </summary>
internal static class FileBody
{
    private const int ChunkSize = 64 * 1024;

    public static async Task CopyAsync(SafeFileHandle handle, long offset, long count, HttpContext context, StrongBox<long> sent)
    {
        var writer = context.Response.BodyWriter;
        var aborted = context.RequestAborted;
        while (count > 0)
        {
            var memory = writer.GetMemory(ChunkSize);
            var wanted = (int)Math.Min(memory.Length, count);
            var read = await RandomAccess.ReadAsync(handle, memory[..wanted], offset, aborted);
            if (read == 0)
            {
                context.Abort(); // the file shrank after its length was sent
                return;
            }
            writer.Advance(read);
            offset += read;
            count -= read;
            sent.Value += read;
            var flushed = await writer.FlushAsync(aborted);
            if (flushed.IsCanceled || flushed.IsCompleted)
            {
                return;
            }
        }
    }
}
