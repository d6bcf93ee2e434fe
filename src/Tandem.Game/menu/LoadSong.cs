using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.UI;
using Tandem.Game.Common;
using Tandem.Game.Songs;
using Vessmar.Data;

namespace Tandem.Game.Menu;

/// <summary>
/// Builds the song list when the home scene starts (shipped songs first, then the user's own in file
/// order) and serves the add-song form.
/// </summary>
public class LoadSong : Component
{
    private Template? _songSelectTemplate;
    private string _location = "SongInstances";
    private string _customSongsFileName = "CustomSongs";
    private TextField? _inputFieldSongKey;
    private TextField? _inputFieldTitle;
    private TextField? _inputFieldArtist;
    private TextField? _inputFieldDuration;
    private Dropdown? _dropdownScene;
    private Label? _formMessage;
    private RemoveSongPopup? _removeConfirmation;
    private string _customFullFilePath = string.Empty;

    /// <summary>The entries in list order.</summary>
    public IEnumerable<SongSelect> Entries =>
        Transform.Children.Where(c => !c.GameObject.IsDestroyed)
            .Select(c => c.GameObject.GetComponent<SongSelect>()).OfType<SongSelect>();

    /// <summary>Scene wiring: the entry template and where the records live.</summary>
    public void Bind(Template songSelectTemplate, string location, string customSongsFileName)
    {
        _songSelectTemplate = songSelectTemplate;
        _location = location;
        _customSongsFileName = customSongsFileName;
    }

    /// <summary>Scene wiring: the add-song form and the label that tells the user what happened.</summary>
    public void BindForm(TextField songKey, TextField title, TextField artist, TextField duration,
        Dropdown scene, Label message)
    {
        _inputFieldSongKey = songKey;
        _inputFieldTitle = title;
        _inputFieldArtist = artist;
        _inputFieldDuration = duration;
        _dropdownScene = scene;
        _formMessage = message;
    }

    /// <summary>Scene wiring: the panel that asks before a song is removed.</summary>
    public void BindRemoveConfirmation(RemoveSongPopup popup)
    {
        _removeConfirmation = popup;
    }

    protected override void Start()
    {
        _customFullFilePath = World.DataFolder.Path + "/" + _customSongsFileName + ".txt";
        LoadAssetSongs();
        LoadCustomSongs();
        Log.Info($"Song list filled: {Transform.Children.Count} songs");
    }

    /// <summary>Bound to the form's save button; a song saved clears the form for the next one.</summary>
    public void SaveSong()
    {
        if (SaveSong(_inputFieldSongKey?.Text, _inputFieldTitle?.Text, _inputFieldArtist?.Text,
                _inputFieldDuration?.Text, ChosenFigure()))
        {
            ClearForm();
        }
    }

    /// <summary>Writes a song to the custom songs file and lists it, in place of the song with the same key if
    /// there is one; false (with a message in the form) when refused.</summary>
    public bool SaveSong(string? songKey, string? title, string? artist, string? durationInSeconds, string? scene)
    {
        var key = songKey ?? string.Empty;
        if (SongKey.Problem(key) is { } problem)
        {
            return Refuse(problem);
        }

        title = string.IsNullOrEmpty(title) ? " " : title;
        artist = string.IsNullOrEmpty(artist) ? " " : artist;
        durationInSeconds = string.IsNullOrEmpty(durationInSeconds) ? "0" : durationInSeconds;
        scene = string.IsNullOrEmpty(scene) ? PlaySceneType.PlayCircleOverlap.ToString() : scene;

        if (!new[] { key, title, artist, durationInSeconds, scene }.All(CustomSongsFile.IsStorableField))
        {
            return Refuse("No tabs or line breaks in the fields, please");
        }

        if (!CustomSongsFile.TryParseDuration(durationInSeconds, out var duration))
        {
            return Refuse("The length must be a whole number of seconds");
        }

        try
        {
            CustomSongsFile.SaveLine(_customFullFilePath, key,
                CustomSongsFile.FormatLine(key, title, artist, durationInSeconds, scene));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Custom songs file {_customFullFilePath} could not be written: {e.Message}");
            return Refuse("The song could not be saved: the data folder cannot be written");
        }

        var record = SongVessmar.Create(key, title, artist, duration, CustomSongsFile.ParseScene(scene));
        var name = record.ShownTitle;
        var same = CustomEntries.Where(e => e.song!.songKey == key).ToList();
        if (same.Count == 0)
        {
            AddCustomEntry(record);
            ShowMessage($"Added \"{name}\"", false);
            return true;
        }

        // the file keeps one line per key, and so does the list
        var replaced = same[0].song;
        same[0].Init(record);
        if (ReferenceEquals(GameStore.SongToPlay, replaced))
        {
            // the song info panel shows the new title and artist; its preview plays on
            GameStore.SongToPlay = record;
            World.Find(SongSelect.MusicInfoName)?.GetComponent<MainSongPreview>()?.ShowSong();
        }
        foreach (var extra in same.Skip(1))
        {
            Destroy(extra.GameObject);
        }
        ShowMessage($"Updated \"{name}\"", false);
        return true;
    }

    /// <summary>Takes a song the player added off the list and out of the custom songs file, and deletes its
    /// downloaded files. Shipped songs, and a song whose download is under way, stay.</summary>
    public bool RemoveSong(SongSelect entry)
    {
        if (entry.song is not { } song || !entry.IsCustom || entry.IsLoading)
        {
            return false;
        }

        try
        {
            CustomSongsFile.RemoveLines(_customFullFilePath, song.songKey);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Custom songs file {_customFullFilePath} could not be written: {e.Message}");
            ShowMessage("The song could not be removed: the data folder cannot be written", true);
            return false;
        }

        var title = song.ShownTitle;
        foreach (var other in CustomEntries.Where(e => e.song!.songKey == song.songKey).ToList())
        {
            Destroy(other.GameObject);
        }
        ForgetPreview(song);
        foreach (var file in new[] { song.GetSongPath(), song.GetNoteDataPath() })
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cached file {file} could not be deleted: {e.Message}");
            }
        }
        ShowMessage($"Removed \"{title}\"", false);
        return true;
    }

    private IEnumerable<SongSelect> CustomEntries => Entries.Where(e => e.IsCustom);

    // a removed song must not stay in the song info panel, nor its clip in the preview player
    private void ForgetPreview(Song song)
    {
        if (!ReferenceEquals(GameStore.SongToPlay, song))
        {
            return;
        }

        if (SongCatalog.Shipped(SongCatalog.DefaultSongPath) is { } fallback)
        {
            GameStore.SongToPlay = fallback;
        }
        World.Find(SongSelect.MusicInfoName)?.GetComponent<MainSongPreview>()?.PreviewSong();
    }

    private void ClearForm()
    {
        foreach (var field in new[] { _inputFieldSongKey, _inputFieldTitle, _inputFieldArtist, _inputFieldDuration })
        {
            if (field is not null)
            {
                field.Text = string.Empty;
            }
        }

        if (_dropdownScene is not null)
        {
            _dropdownScene.Value = (int)PlaySceneType.PlayCircleOverlap;
        }
    }

    // the choice shows the figures' readable names; the file keeps the scene's name
    private string? ChosenFigure() =>
        _dropdownScene is { } choice && choice.Value < FigureNames.All.Count ? FigureNames.All[choice.Value].ToString() : null;

    private void LoadAssetSongs()
    {
        var records = World.Resources.List(_location)
            .Where(file => file.EndsWith(".json", StringComparison.Ordinal))
            .Select(file => SongCatalog.Shipped(_location + "/" + Path.GetFileNameWithoutExtension(file)))
            .OfType<Song>()
            .ToList();
        // List.Sort is unstable, as the order of equal records is left open.
        records.Sort((a, b) => a.difficulty != b.difficulty
            ? a.difficulty.CompareTo(b.difficulty)
            : a.duration.CompareTo(b.duration));
        foreach (var record in records)
        {
            AddEntry(record);
        }
    }

    private void LoadCustomSongs()
    {
        foreach (var record in CustomSongsFile.Read(_customFullFilePath))
        {
            AddCustomEntry(record);
        }
    }

    private SongSelect AddEntry(Song record)
    {
        var entry = Instantiate(_songSelectTemplate!, Transform).GetComponent<SongSelect>()!;
        entry.Init(record);
        return entry;
    }

    // the player's own songs can be taken off the list again, after a confirmation
    private void AddCustomEntry(Song record)
    {
        var entry = AddEntry(record);
        entry.MarkCustom(() => _removeConfirmation?.Ask(entry, () => RemoveSong(entry)));
    }

    private bool Refuse(string message)
    {
        ShowMessage(message, true);
        return false;
    }

    private void ShowMessage(string message, bool isError)
    {
        if (_formMessage is null)
        {
            return;
        }

        _formMessage.Text = message;
        _formMessage.Color = isError ? HomeColors.Error : HomeColors.Accent;
    }
}
