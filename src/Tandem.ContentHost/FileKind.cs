using System.Runtime.InteropServices;

namespace Tandem.ContentHost;

/// <summary>
/// Tells a regular file from the other things a folder can hold (FIFOs, sockets, devices), by
/// its status alone: opening a FIFO would wait for a writer, holding a thread for good.
/// </summary>
internal static partial class FileKind
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularType = 0x8000;

    /// <summary>
    /// Whether <paramref name="path"/> (links followed) is a regular file. On Linux this asks the
    /// kernel; elsewhere the folder can hold nothing but files and folders as far as .NET can tell,
    /// so any existing non-folder counts.
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            Span<byte> status = stackalloc byte[StatxSize];
            try
            {
                if (Statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(status)) == 0)
                {
                    return (BitConverter.ToUInt16(status[StatxModeOffset..]) & TypeMask) == RegularType;
                }
                return false;
            }
            catch (EntryPointNotFoundException)
            {
                // A C library older than statx: fall through to what .NET can see.
            }
        }
        return File.Exists(path);
    }

    // statx's layout is the same on every Linux architecture, unlike stat's.
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, ref byte status);
}
