namespace Tandem.ContentHost;

/// <summary>Where a connection is in its life, for the limits that apply to each phase.</summary>
internal enum WatchPhase
{
    AwaitingFirstRequest,
    ReadingHead,
    Answering,
    SendingBody,
    Idle,
}
