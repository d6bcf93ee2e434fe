namespace Tandem.ContentHost.Tests;

/// <summary>The same folder served with file bodies copied through the server's buffers.</summary>
public sealed class CopyingContentFolder : ContentFolder
{
    protected override bool UseSendFile => false;
}
