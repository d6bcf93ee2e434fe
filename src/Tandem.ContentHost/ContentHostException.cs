namespace Tandem.ContentHost;

/// <summary>
/// The content host could not start: its folder is missing or its address cannot be bound.
/// The message is meant for the person running it.
/// </summary>
public sealed class ContentHostException : Exception
{
    /// <summary>Creates the exception with a message for the user and the underlying cause.</summary>
    public ContentHostException(string message, Exception? innerException = null)
        : base(message, innerException)
    {
    }
}
