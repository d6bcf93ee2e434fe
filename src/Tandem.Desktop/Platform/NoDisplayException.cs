namespace Tandem.Desktop.Platform;

/// <summary>The window could not be opened because there is no display to open it on.</summary>
public sealed class NoDisplayException : Exception
{
    /// <summary>The one line the player sees.</summary>
    public const string Text = "No display found; use --headless to run without a window";

    /// <summary>Says <see cref="Text"/>.</summary>
    public NoDisplayException()
        : base(Text)
    {
    }
}
