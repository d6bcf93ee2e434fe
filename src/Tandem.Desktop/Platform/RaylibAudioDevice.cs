using Raylib_cs;
using Tandem.Engine.Audio;
using Tandem.Engine.Logging;

namespace Tandem.Desktop.Platform;

/// <summary>
/// Streams MP3 clips through raylib's audio device. Clips may be loaded on a worker thread, so loading
/// only checks the file's frames; the raylib stream itself is opened on the main thread when the clip
/// first plays. Streams never loop: at the end raylib stops them and reports position 0.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<RaylibStream> _open = new();
    private readonly List<RaylibStream> _playing = new();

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
        Raylib.StopMusicStream(s.Music);
        Raylib.SetMusicVolume(s.Music, s.Volume);
        Raylib.PlayMusicStream(s.Music);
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
            Raylib.StopMusicStream(s.Music);
            _playing.Remove(s);
        }
    }

    /// <inheritdoc />
    public bool IsPlaying(AudioClip clip) =>
        StreamOf(clip) is { IsOpen: true } s && Raylib.IsMusicStreamPlaying(s.Music);

    /// <inheritdoc />
    public double GetPosition(AudioClip clip) =>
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
            }
        }
    }

    /// <inheritdoc />
    public void Unload(AudioClip clip)
    {
        if (StreamOf(clip) is { IsOpen: true } s)
        {
            Raylib.UnloadMusicStream(s.Music);
            s.IsOpen = false;
            _playing.Remove(s);
            _open.Remove(s);
        }
    }

    /// <summary>Closes every stream still open; call before the audio device closes.</summary>
    public void Dispose()
    {
        for (var i = _open.Count - 1; i >= 0; i--)
        {
            Raylib.UnloadMusicStream(_open[i].Music);
            _open[i].IsOpen = false;
        }
        _open.Clear();
        _playing.Clear();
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
        var music = Raylib.LoadMusicStream(s.Path);
        if (!Raylib.IsMusicValid(music))
        {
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

    private static RaylibStream? StreamOf(AudioClip clip) => clip.Handle as RaylibStream;

    private sealed class RaylibStream(string path)
    {
        public string Path { get; } = path;

        public Music Music { get; set; }

        public bool IsOpen { get; set; }

        public bool Failed { get; set; }

        public float Volume { get; set; } = 1f;
    }
}
