using System.ComponentModel;
using System.Runtime.InteropServices;

namespace Tandem.ContentHost;

/// <summary>
/// Reads a small file's slice in one go. On Linux that is three system calls (open, pread, close);
/// .NET's own file handles add a status check, an advisory lock and its release, and a read-ahead
/// hint, which for a 4 KB file cost more than the read.
/// </summary>
internal static partial class SmallFileReader
{
    private const int ReadOnlyCloseOnExec = 0x80000;
    private const int NoEntry = 2;
    private const int NotFolder = 20;
    private const int Denied = 13;

    /// <summary>
    /// Fills <paramref name="into"/> from <paramref name="offset"/>; returns the bytes read, fewer
    /// only when the file is shorter. Throws as .NET's own file calls do: FileNotFoundException,
    /// UnauthorizedAccessException, IOException.
    /// </summary>
    public static int Read(string path, Span<byte> into, long offset)
    {
        if (!OperatingSystem.IsLinux())
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            return ReadAll(handle, into, offset);
        }
        var fd = Open(path, ReadOnlyCloseOnExec);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            throw error switch
            {
                NoEntry or NotFolder => new FileNotFoundException(null, path),
                Denied => new UnauthorizedAccessException(),
                _ => new IOException(new Win32Exception(error).Message, error),
            };
        }
        try
        {
            var total = 0;
            while (total < into.Length)
            {
                var read = (int)PRead(fd, ref MemoryMarshal.GetReference(into[total..]), into.Length - total, offset + total);
                if (read < 0)
                {
                    throw new IOException(new Win32Exception(Marshal.GetLastPInvokeError()).Message);
                }
                if (read == 0)
                {
                    break;
                }
                total += read;
            }
            return total;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private static int ReadAll(Microsoft.Win32.SafeHandles.SafeFileHandle handle, Span<byte> into, long offset)
    {
        var total = 0;
        int read;
        while (total < into.Length && (read = RandomAccess.Read(handle, into[total..], offset + total)) > 0)
        {
            total += read;
        }
        return total;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "pread", SetLastError = true)]
    private static partial nint PRead(int fd, ref byte buffer, nint count, long offset);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
