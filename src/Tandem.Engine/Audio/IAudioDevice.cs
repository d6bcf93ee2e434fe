namespace Tandem.Engine.Audio;

/// <summary>
/// Plays streamed clips. Only the main thread calls it, except <see cref="LoadMp3"/>, which may be called
/// from a worker. Positions are coarse on real devices; the player smooths them.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Opens an MP3 file; null (with a warning logged by the caller) when it does not decode.</summary>
    AudioClip? LoadMp3(string path);

    /// <summary>A clip of mono samples in -1..1 made in code (a click track); never null.</summary>
    AudioClip CreateClip(string name, float[] samples, int sampleRate);

    /// <summary>
    /// How far, in seconds, the sound reaching the speakers is behind <see cref="GetPosition"/>, as far as
    /// the device can tell (its own buffering). Latency beyond what it can tell (wireless headphones, a
    /// sound server's) is left to the player's audio offset.
    /// </summary>
    double OutputLatency { get; }

    /// <summary>Starts the clip from the beginning.</summary>
    void Play(AudioClip clip);

    /// <summary>Stops the clip and rewinds it.</summary>
    void Stop(AudioClip clip);

    /// <summary>Holds the playing clip where it stands; it no longer counts as playing.</summary>
    void Pause(AudioClip clip);

    /// <summary>Goes on with a paused clip from where it was paused; does nothing to a clip not paused.</summary>
    void Resume(AudioClip clip);

    /// <summary>Whether the clip is playing (a paused clip is not).</summary>
    bool IsPlaying(AudioClip clip);

    /// <summary>Playback position in seconds as the device reports it.</summary>
    double GetPosition(AudioClip clip);

    /// <summary>Sets the volume 0..1.</summary>
    void SetVolume(AudioClip clip, float volume);

    /// <summary>Feeds the streams; called once per frame with the frame's delta.</summary>
    void Update(double deltaTime);

    /// <summary>Makes an effect from mono 16-bit samples at <paramref name="sampleRate"/>; null when the device has
    /// no room for it.</summary>
    AudioEffect? LoadEffect(string name, short[] samples, int sampleRate);

    /// <summary>Plays an effect once at <paramref name="volume"/> (0..1), over whatever plays already.</summary>
    void PlayEffect(AudioEffect effect, float volume);

    /// <summary>Releases a clip.</summary>
    void Unload(AudioClip clip);
}
