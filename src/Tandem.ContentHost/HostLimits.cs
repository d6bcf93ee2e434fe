namespace Tandem.ContentHost;

/// <summary>The time limits that keep slow or silent clients from holding a connection for good.</summary>
internal static class HostLimits
{
    /// <summary>A request head must be complete this long after the connection opens or its first byte arrives.</summary>
    public const int HeadTimeoutSeconds = 30;

    /// <summary>A kept-alive connection with no new request is closed after this long.</summary>
    public const int IdleTimeoutSeconds = 30;

    /// <summary>
    /// While the host is full, both limits above shrink to this: a connection that holds a slot
    /// without a request makes way for clients that have one.
    /// </summary>
    public const int FullTimeoutSeconds = 2;

    /// <summary>After the grace, a body must go out at least this fast, averaged over the window.</summary>
    public const long MinBytesPerSecond = 1024;

    public const int RateGraceSeconds = 30;

    public const int RateWindowSeconds = 30;

    /// <summary>What a client refused for want of room is told to wait before it tries again.</summary>
    public const int RetryAfterSeconds = 1;
}
