namespace Tandem.Engine.Audio;

/// <summary>Audio encodings a web request can load.</summary>
public enum AudioType
{
    /// <summary>MPEG audio (MP3).</summary>
    Mpeg,
}
