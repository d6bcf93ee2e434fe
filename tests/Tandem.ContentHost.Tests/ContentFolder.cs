/*
 * Sets up, before the tests of a class run, a temporary folder tree and a ContentServer that
 * serves its "content" part, and takes both down afterwards. InitializeAsync writes the files,
 * links, FIFO and socket first, then starts the server, then points Client at the address the
 * server reports. Tests compare answers with Song and Notes, and look for SecretMarker to see
 * whether anything outside Root got out.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tandem.ContentHost.Tests;

/// <summary>
/// A temporary content folder served on a free loopback port, with a secret file placed just
/// outside it and links that point in and out.
/// </summary>
public class ContentFolder : IAsyncLifetime
{
    public const string SecretMarker = "SECRET-OUTSIDE-THE-CONTENT-FOLDER";

    private readonly DirectoryInfo _base = Directory.CreateTempSubdirectory("contenthost-");
    private readonly Socket _socket = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);

    public string Root => Path.Join(_base.FullName, "content");

    public string SecretPath => Path.Join(_base.FullName, "secret.txt");

    /// <summary>
    /// The fixed seed gives the same bytes on each run of the same runtime, so a failure can be
    /// repeated.
    /// </summary>
    public byte[] Song { get; } = Bytes(200_000, seed: 1);

    public byte[] Notes { get; } = Bytes(1_000, seed: 2);

    public ConcurrentQueue<string> Log { get; } = new();

    public ContentServer Server { get; private set; } = null!;

    /// <summary>
    /// Read once, while InitializeAsync starts the server; a derived fixture overrides it to run
    /// the same folder the other way.
    /// </summary>
    protected virtual bool UseSendFile => true;

    public HttpClient Client { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        File.WriteAllText(SecretPath, SecretMarker);
        Directory.CreateDirectory(Path.Join(Root, "sub"));
        File.WriteAllBytes(Path.Join(Root, "song.mp3"), Song);
        File.WriteAllBytes(Path.Join(Root, "notes.bin"), Notes);
        File.WriteAllBytes(Path.Join(Root, "sub", "inner.bin"), Notes);
        File.WriteAllBytes(Path.Join(Root, "empty.bin"), []);
        File.CreateSymbolicLink(Path.Join(Root, "link-in.mp3"), "song.mp3");
        File.CreateSymbolicLink(Path.Join(Root, "link-out.txt"), Path.Join("..", "secret.txt"));
        File.CreateSymbolicLink(Path.Join(Root, "link-absolute.txt"), SecretPath);
        Directory.CreateSymbolicLink(Path.Join(Root, "dir-out"), "..");
        // A relative link resolves from the folder that holds it: from "sub", two levels up is
        // _base, so "sub/up/content" leads back into Root while "sub/up/secret.txt" ends outside
        // it.
        Directory.CreateSymbolicLink(Path.Join(Root, "sub", "up"), Path.Join("..", ".."));
        // Things a folder can hold that are not files: opening the FIFO would wait for a writer.
        Assert.Equal(0, MakeFifo(Path.Join(Root, "fifo.mp3"), 0x1B6));
        // Binding is what creates the socket's entry in the folder; nothing listens on it.
        _socket.Bind(new UnixDomainSocketEndPoint(Path.Join(Root, "socket.mp3")));
        Server = await ContentServer.StartAsync(new ContentServerOptions(Root, "http://127.0.0.1:0") { Log = Log.Enqueue, UseSendFile = UseSendFile });
        Client = new HttpClient { BaseAddress = Server.ContentAddress };
    }

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted. The recursive delete removes the links
        // themselves and does not follow "dir-out" back up to the parent.
        Client.Dispose();
        _socket.Dispose();
        await Server.DisposeAsync();
        _base.Delete(recursive: true);
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    private static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
