namespace Tandem.Engine.Drawing;

/// <summary>An image file the renderer loads on first use; <see cref="Handle"/> is the renderer's.</summary>
public sealed class ImageAsset
{
    /// <summary>An image at <paramref name="path"/> (a full path).</summary>
    public ImageAsset(string path) => Path = path;

    /// <summary>Full path of the image file.</summary>
    public string Path { get; }

    /// <summary>The renderer's loaded texture, if any.</summary>
    public object? Handle { get; set; }
}
