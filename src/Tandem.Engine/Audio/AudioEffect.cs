namespace Tandem.Engine.Audio;

/// <summary>A short sound held in memory and played over the music, several at once (hit sounds and the like);
/// <see cref="Handle"/> belongs to the device that made it.</summary>
public sealed class AudioEffect
{
    /// <summary>Creates an effect record.</summary>
    public AudioEffect(string name, double length, object? handle)
    {
        Name = name;
        Length = length;
        Handle = handle;
    }

    /// <summary>What the effect is.</summary>
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public double Length { get; }

    /// <summary>The device's sound.</summary>
    public object? Handle { get; }
}
