using System.Runtime.InteropServices;

namespace Tandem.ContentHost;

/// <summary>
/// What the host needs to know of a file before it opens it: whether it is a regular file (not a
/// FIFO, socket or device: opening a FIFO waits for a writer, holding a thread for good) or a
/// link, its length and its last write.
/// </summary>
internal readonly partial record struct FileStatus(bool IsRegular, long Length, DateTimeOffset LastWrite, bool IsLink = false)
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const ushort LinkType = 0xA000;
    private const uint BasicStats = 0x7FF;
    private const int StatxSize = 256;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int ModifiedOffset = 112;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularType = 0x8000;

    /// <summary>
    /// The status of <paramref name="path"/> (of the link itself when it is one and
    /// <paramref name="followLinks"/> is false), or null when nothing is there. On Linux one call
    /// asks the kernel; elsewhere .NET sees only files, folders and links, so any other existing
    /// non-folder counts as regular.
    /// </summary>
    public static FileStatus? Of(string path, bool followLinks = true)
    {
        if (OperatingSystem.IsLinux())
        {
            Span<byte> status = stackalloc byte[StatxSize];
            try
            {
                if (Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, BasicStats, ref MemoryMarshal.GetReference(status)) != 0)
                {
                    return null;
                }
                var seconds = BitConverter.ToInt64(status[ModifiedOffset..]);
                var nanoseconds = BitConverter.ToUInt32(status[(ModifiedOffset + 8)..]);
                var type = BitConverter.ToUInt16(status[ModeOffset..]) & TypeMask;
                return new FileStatus(
                    type == RegularType,
                    BitConverter.ToInt64(status[SizeOffset..]),
                    DateTimeOffset.UnixEpoch.AddTicks(seconds * TimeSpan.TicksPerSecond + nanoseconds / 100),
                    type == LinkType);
            }
            catch (EntryPointNotFoundException)
            {
                // A C library older than statx: fall through to what .NET can see.
            }
        }
        var file = new FileInfo(path);
        if (!followLinks && file.LinkTarget is not null)
        {
            return new FileStatus(false, 0, default, IsLink: true);
        }
        return file.Exists ? new FileStatus(true, file.Length, file.LastWriteTimeUtc) : null;
    }

    // statx's layout is the same on every Linux architecture, unlike stat's.
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, ref byte status);
}
