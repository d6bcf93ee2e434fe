namespace Tandem.ContentHost;

/// <summary>
/// How a <see cref="ContentServer"/> is started.
/// </summary>
/// <param name="Root">The content folder; its files are served under "/contenttool/".</param>
/// <param name="Urls">
/// Addresses to listen on, separated by ';'. Port 0 picks a free port; the loopback address is
/// the default so that a host started by the game is never reachable from the network.
/// </param>
public sealed record ContentServerOptions(string Root, string Urls = ContentServerOptions.DefaultUrls)
{
    /// <summary>The address the game's default content host URL points at.</summary>
    public const string DefaultUrls = "http://127.0.0.1:8765";

    /// <summary>Receives one line per request, and the server's own notices. Null: no logging.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>
    /// Whether file bodies larger than a buffer go straight from the file to the socket (sendfile).
    /// Off: they are read into a buffer and written from there, at several times the CPU cost per byte.
    /// </summary>
    public bool UseSendFile { get; init; } = true;

    /// <summary>How long a stop waits for requests in flight before their connections are cut.</summary>
    public TimeSpan ShutdownTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The most connections served at once. Null: as many as the process's open-file limit, read
    /// at start, leaves room for; a value is never raised above that.
    /// </summary>
    public int? MaxConnections { get; init; }

    /// <summary>The clock the host's timeouts and its Date field go by.</summary>
    internal TimeProvider Time { get; init; } = TimeProvider.System;
}
