using System.Text;

namespace Tandem.Engine.Storage;

/// <summary>A resource file's content, as bytes and as UTF-8 text.</summary>
public sealed class TextAsset
{
    /// <summary>Wraps the bytes of resource <paramref name="name"/>.</summary>
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    /// <summary>Resource name without extension.</summary>
    public string Name { get; }

    /// <summary>The raw bytes.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes decoded as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);
}
