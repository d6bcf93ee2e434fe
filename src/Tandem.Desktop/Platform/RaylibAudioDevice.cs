using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tandem.Engine.Audio;
using Tandem.Engine.Logging;
using Tandem.Engine.Timing;

namespace Tandem.Desktop.Platform;

/// <summary>
/// Streams MP3 clips through raylib's audio device. Clips may be loaded on a worker thread, so loading
/// only checks the file's frames; the raylib stream itself is opened on the main thread when the clip
/// first plays. Streams never loop: at the end raylib stops them and reports position 0.
/// A playing clip's position is read once per frame, in <see cref="Update"/>: each new device callback
/// gives a (position, time) pair, and the position handed out is estimated from the recent pairs
/// (<see cref="StreamPositionEstimator"/>), since the callbacks themselves come at uneven times.
/// It is held for the rest of the frame. Create the device only once the audio device is open.
/// The output latency is the backend's buffer (periods times period size) that raylib reports when the
/// device opens (<see cref="AudioDeviceReport"/>): a position is mixed that far ahead of the speakers.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<RaylibStream> _open = new();
    private readonly List<RaylibStream> _playing = new();
    private readonly List<RaylibEffect> _effects = new();
    private readonly long _epoch = Stopwatch.GetTimestamp();

    /// <summary>Starts listening to the open device's callbacks; <paramref name="outputLatency"/> is the
    /// backend's buffer in seconds.</summary>
    public RaylibAudioDevice(double outputLatency)
    {
        OutputLatency = outputLatency;
        MixCallbackClock.Attach();
    }

    /// <inheritdoc />
    public double OutputLatency { get; }

    /// <inheritdoc />
    public AudioClip CreateClip(string name, float[] samples, int sampleRate)
    {
        var stream = new RaylibStream(name) { Wav = WavFile.Encode(samples, sampleRate) };
        return new AudioClip(name, samples.Length / (double)sampleRate, "", stream);
    }

    /// <inheritdoc />
    public AudioClip? LoadMp3(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var length = Mp3Info.TryGetLength(bytes);
        return length is null
            ? null
            : new AudioClip(Path.GetFileNameWithoutExtension(path), length.Value, path, new RaylibStream(path));
    }

    /// <inheritdoc />
    public void Play(AudioClip clip)
    {
        if (StreamOf(clip) is not { } s || !Open(s))
        {
            return;
        }
        Rewind(s);
        Raylib.SetMusicVolume(s.Music, s.Volume);
        Raylib.PlayMusicStream(s.Music);
        s.Restart();
        if (!_playing.Contains(s))
        {
            _playing.Add(s);
        }
    }

    /// <inheritdoc />
    public void Stop(AudioClip clip)
    {
        if (StreamOf(clip) is { IsOpen: true } s)
        {
            Rewind(s);
            s.Restart();
            _playing.Remove(s);
        }
    }

    /// <inheritdoc />
    public void Pause(AudioClip clip)
    {
        if (StreamOf(clip) is { IsOpen: true } s && _playing.Remove(s))
        {
            Raylib.PauseMusicStream(s.Music);
            s.Paused = true;
        }
    }

    /// <inheritdoc />
    public void Resume(AudioClip clip)
    {
        if (StreamOf(clip) is not { IsOpen: true, Paused: true } s)
        {
            return;
        }
        Raylib.ResumeMusicStream(s.Music);
        s.Paused = false;
        // the callbacks before the pause say nothing of when the device plays again; the position holds
        s.LastCallback = -1;
        s.Estimator.Reset();
        _playing.Add(s);
    }

    /// <inheritdoc />
    public bool IsPlaying(AudioClip clip) =>
        StreamOf(clip) is { IsOpen: true } s && Raylib.IsMusicStreamPlaying(s.Music);

    /// <inheritdoc />
    public double GetPosition(AudioClip clip)
    {
        if (StreamOf(clip) is not { IsOpen: true } s)
        {
            return 0;
        }
        return _playing.Contains(s) || s.Paused ? s.Position : Raylib.GetMusicTimePlayed(s.Music);
    }

    /// <summary>raylib's own reading of the clip's position, which moves a device period at a time
    /// (for measurements; the game reads <see cref="GetPosition"/>).</summary>
    public double ReportedPosition(AudioClip clip) =>
        StreamOf(clip) is { IsOpen: true } s ? Raylib.GetMusicTimePlayed(s.Music) : 0;

    /// <inheritdoc />
    public void SetVolume(AudioClip clip, float volume)
    {
        if (StreamOf(clip) is not { } s)
        {
            return;
        }
        s.Volume = Math.Clamp(volume, 0f, 1f);
        if (s.IsOpen)
        {
            Raylib.SetMusicVolume(s.Music, s.Volume);
        }
    }

    /// <inheritdoc />
    public void Update(double deltaTime)
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            Raylib.UpdateMusicStream(s.Music);
            if (!Raylib.IsMusicStreamPlaying(s.Music))
            {
                _playing.RemoveAt(i);
                continue;
            }
            s.Position = ReadPosition(s);
        }
    }

    /// <inheritdoc />
    public void Unload(AudioClip clip)
    {
        if (StreamOf(clip) is { IsOpen: true } s)
        {
            Close(s);
            _playing.Remove(s);
            _open.Remove(s);
        }
    }

    /// <summary>Closes every stream still open; call before the audio device closes.</summary>
    public void Dispose()
    {
        MixCallbackClock.Detach();
        foreach (var effect in _effects)
        {
            effect.Unload();
        }
        _effects.Clear();
        for (var i = _open.Count - 1; i >= 0; i--)
        {
            Close(_open[i]);
        }
        _open.Clear();
        _playing.Clear();
    }

    /// <inheritdoc />
    public AudioEffect? LoadEffect(string name, short[] samples, int sampleRate)
    {
        Sound sound;
        fixed (short* data = samples)
        {
            // raylib copies the samples into the sound's own buffer
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            return null;
        }
        var effect = new RaylibEffect(sound);
        _effects.Add(effect);
        return new AudioEffect(name, samples.Length / (double)sampleRate, effect);
    }

    /// <inheritdoc />
    public void PlayEffect(AudioEffect effect, float volume)
    {
        if (effect.Handle is RaylibEffect e)
        {
            e.Play(Math.Clamp(volume, 0f, 1f));
        }
    }

    private bool Open(RaylibStream s)
    {
        if (s.IsOpen)
        {
            return true;
        }
        if (s.Failed)
        {
            return false;
        }
        Music music;
        if (s.Wav is { } wav)
        {
            // raylib streams a memory file as it plays: the bytes must stay put until the stream closes
            s.Memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(s.Memory, wav.Length));
            fixed (byte* type = ".wav\0"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, s.Memory, wav.Length);
            }
        }
        else
        {
            music = Raylib.LoadMusicStream(s.Path);
        }
        if (!Raylib.IsMusicValid(music))
        {
            FreeMemory(s);
            s.Failed = true;
            Log.Warning($"Audio {s.Path} could not be opened for playback");
            return false;
        }
        music.Looping = false;
        s.Music = music;
        s.IsOpen = true;
        _open.Add(s);
        return true;
    }

    // raylib's stop passes over a paused stream's buffer: its count of frames played stays, so a play after it
    // would go on reporting the paused position while the music starts again. Resumed first, it rewinds whole.
    private static void Rewind(RaylibStream s)
    {
        if (s.Paused)
        {
            Raylib.ResumeMusicStream(s.Music);
        }
        Raylib.StopMusicStream(s.Music);
    }

    private static void Close(RaylibStream s)
    {
        Raylib.UnloadMusicStream(s.Music);
        s.IsOpen = false;
        FreeMemory(s);
    }

    private static void FreeMemory(RaylibStream s)
    {
        if (s.Memory != null)
        {
            NativeMemory.Free(s.Memory);
            s.Memory = null;
        }
    }

    private double ReadPosition(RaylibStream s)
    {
        double played = 0;
        long stamp = 0, count = 0;
        // a callback between the reads would pair a new position with an old time: read again
        for (var attempt = 0; attempt < 4; attempt++)
        {
            count = MixCallbackClock.Count;
            played = Raylib.GetMusicTimePlayed(s.Music);
            stamp = MixCallbackClock.Stamp;
            if (MixCallbackClock.Count == count)
            {
                break;
            }
        }
        // while the stream starts up it reports 0, which says nothing about when it will move
        if (played > 0 && stamp != 0 && count != s.LastCallback)
        {
            s.LastCallback = count;
            s.Estimator.AddUpdate(played, Seconds(stamp));
        }
        return s.Estimator.HasEstimate ? s.Estimator.PositionAt(Seconds(Stopwatch.GetTimestamp())) : played;
    }

    private double Seconds(long timestamp) => (timestamp - _epoch) / (double)Stopwatch.Frequency;

    private static RaylibStream? StreamOf(AudioClip clip) => clip.Handle as RaylibStream;

    // A sound plays one voice at a time in raylib; aliases share its samples, so quick hits overlap.
    private sealed class RaylibEffect
    {
        private const int Voices = 4;
        private readonly Sound _sound;
        private readonly Sound[] _voices = new Sound[Voices];
        private int _next;

        public RaylibEffect(Sound sound)
        {
            _sound = sound;
            _voices[0] = sound;
            for (var i = 1; i < Voices; i++)
            {
                _voices[i] = Raylib.LoadSoundAlias(sound);
            }
        }

        public void Play(float volume)
        {
            var voice = _voices[_next];
            _next = (_next + 1) % Voices;
            Raylib.SetSoundVolume(voice, volume);
            Raylib.PlaySound(voice);
        }

        public void Unload()
        {
            for (var i = Voices - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(_voices[i]);
            }
            Raylib.UnloadSound(_sound);
        }
    }

    private sealed unsafe class RaylibStream(string path)
    {
        public string Path { get; } = path;

        /// <summary>A clip made in code: its WAV file, opened from memory.</summary>
        public byte[]? Wav { get; init; }

        public byte* Memory { get; set; }

        public Music Music { get; set; }

        public bool IsOpen { get; set; }

        public bool Failed { get; set; }

        public float Volume { get; set; } = 1f;

        public double Position { get; set; }

        public bool Paused { get; set; }

        public StreamPositionEstimator Estimator { get; } = new();

        public long LastCallback { get; set; } = -1;

        public void Restart()
        {
            Position = 0;
            Paused = false;
            LastCallback = -1;
            Estimator.Reset();
        }
    }
}
