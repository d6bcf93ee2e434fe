using Tandem.Engine.Audio;
using Tandem.Engine.Core;
using Tandem.Engine.UI;
using Tandem.Game.Songs;

namespace Tandem.Game.Menu;

/// <summary>The song info panel ("MusicInfo"): shows the song to play and plays its audio.</summary>
public class MainSongPreview : Component
{
    private Label? _title;
    private Label? _artist;
    private AudioPlayer? _audioPlayer;

    /// <summary>Scene wiring: the two labels and the preview player.</summary>
    public void Bind(Label title, Label artist, AudioPlayer audioPlayer)
    {
        _title = title;
        _artist = artist;
        _audioPlayer = audioPlayer;
    }

    protected override void Start()
    {
        PreviewSong();
    }

    public void PreviewSong()
    {
        var song = GameStore.SongToPlay;
        ShowSong();

        if (_audioPlayer is null || (_audioPlayer.Clip is not null && _audioPlayer.Clip == song.Music))
        {
            return;
        }

        _audioPlayer.Stop();
        _audioPlayer.Clip = song.Music;
        if (song.Music is not null)
        {
            _audioPlayer.Play();
        }
    }

    /// <summary>Shows the title and artist of the song to play, leaving the audio as it is.</summary>
    public void ShowSong()
    {
        var song = GameStore.SongToPlay;
        if (_title is not null)
        {
            _title.Text = song.ShownTitle;
        }

        if (_artist is not null)
        {
            _artist.Text = song.ByLine;
        }
    }
}
