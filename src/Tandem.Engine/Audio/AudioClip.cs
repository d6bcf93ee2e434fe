namespace Tandem.Engine.Audio;

/// <summary>A loaded sound; <see cref="Handle"/> belongs to the device that loaded it.</summary>
public sealed class AudioClip
{
    /// <summary>Creates a clip record.</summary>
    public AudioClip(string name, double length, string path, object? handle)
    {
        Name = name;
        Length = length;
        Path = path;
        Handle = handle;
    }

    /// <summary>File name without extension.</summary>
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public double Length { get; }

    /// <summary>Source file.</summary>
    public string Path { get; }

    /// <summary>The device's stream.</summary>
    public object? Handle { get; }
}
