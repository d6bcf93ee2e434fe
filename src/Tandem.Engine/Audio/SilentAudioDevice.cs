namespace Tandem.Engine.Audio;

/// <summary>
/// A device that plays nothing: clip lengths come from the MP3 frame headers and positions advance with
/// the frames it is fed. Like a streaming device, a clip that reaches its end stops and reports position 0.
/// Its output latency is whatever it is told: <see cref="OutputLatency"/> it reports, and
/// <see cref="HiddenLatency"/> it keeps to itself, as wireless headphones would; the two together say
/// when a position would be heard.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<Stream> _playing = new();

    /// <inheritdoc />
    public double OutputLatency { get; set; }

    /// <summary>Latency on top of <see cref="OutputLatency"/> that the device does not report.</summary>
    public double HiddenLatency { get; set; }

    /// <summary>The whole latency: a position is heard this many seconds after the device reports it.</summary>
    public double HeardLatency => OutputLatency + HiddenLatency;

    /// <inheritdoc />
    public AudioClip CreateClip(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        return new AudioClip(name, samples.Length / (double)sampleRate, "", new Stream());
    }

    /// <inheritdoc />
    public AudioClip? LoadMp3(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        var length = Mp3Info.TryGetLength(bytes);
        return length is null ? null : new AudioClip(System.IO.Path.GetFileNameWithoutExtension(path), length.Value, path, new Stream());
    }

    /// <inheritdoc />
    public void Play(AudioClip clip)
    {
        var s = StreamOf(clip);
        s.Position = 0;
        s.Length = clip.Length;
        s.Paused = false;
        if (!s.Playing)
        {
            s.Playing = true;
            _playing.Add(s);
        }
    }

    /// <inheritdoc />
    public void Stop(AudioClip clip)
    {
        var s = StreamOf(clip);
        s.Playing = false;
        s.Paused = false;
        s.Position = 0;
        _playing.Remove(s);
    }

    /// <inheritdoc />
    public void Pause(AudioClip clip)
    {
        var s = StreamOf(clip);
        if (s.Playing)
        {
            s.Playing = false;
            s.Paused = true;
            _playing.Remove(s);
        }
    }

    /// <inheritdoc />
    public void Resume(AudioClip clip)
    {
        var s = StreamOf(clip);
        if (s.Paused)
        {
            s.Paused = false;
            s.Playing = true;
            _playing.Add(s);
        }
    }

    /// <inheritdoc />
    public bool IsPlaying(AudioClip clip) => StreamOf(clip).Playing;

    /// <inheritdoc />
    public double GetPosition(AudioClip clip) => StreamOf(clip).Position;

    /// <inheritdoc />
    public void SetVolume(AudioClip clip, float volume) => StreamOf(clip).Volume = volume;

    /// <inheritdoc />
    public void Update(double deltaTime)
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            s.Position += deltaTime;
            if (s.Position >= s.Length)
            {
                s.Playing = false;
                s.Position = 0;
                _playing.RemoveAt(i);
            }
        }
    }

    /// <summary>The volume of every effect played so far, in order (for tests).</summary>
    public List<float> EffectsPlayed { get; } = new();

    /// <inheritdoc />
    public AudioEffect? LoadEffect(string name, short[] samples, int sampleRate) =>
        new(name, samples.Length / (double)sampleRate, null);

    /// <inheritdoc />
    public void PlayEffect(AudioEffect effect, float volume) => EffectsPlayed.Add(volume);

    /// <inheritdoc />
    public void Unload(AudioClip clip) => Stop(clip);

    private static Stream StreamOf(AudioClip clip) =>
        clip.Handle as Stream ?? throw new ArgumentException("The clip belongs to another device.", nameof(clip));

    private sealed class Stream
    {
        public double Position;
        public double Length;
        public bool Playing;
        public bool Paused;
        public float Volume = 1f;
    }
}
