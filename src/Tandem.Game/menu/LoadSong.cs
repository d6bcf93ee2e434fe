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
    private string _customFullFilePath = string.Empty;

    /// <summary>The entries in list order.</summary>
    public IEnumerable<SongSelect> Entries =>
        Transform.Children.Select(c => c.GameObject.GetComponent<SongSelect>()).OfType<SongSelect>();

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

    protected override void Start()
    {
        _customFullFilePath = World.DataFolder.Path + "/" + _customSongsFileName + ".txt";
        LoadAssetSongs();
        LoadCustomSongs();
        Log.Info($"Song list filled: {Transform.Children.Count} songs");
    }

    /// <summary>Bound to the form's save button.</summary>
    public void SaveSong()
    {
        SaveSong(_inputFieldSongKey?.Text, _inputFieldTitle?.Text, _inputFieldArtist?.Text,
            _inputFieldDuration?.Text, _dropdownScene?.SelectedText);
    }

    /// <summary>Appends a song to the custom songs file and lists it; false (with a message) when refused.</summary>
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

        CustomSongsFile.AppendLine(_customFullFilePath,
            CustomSongsFile.FormatLine(key, title, artist, durationInSeconds, scene));
        AddEntry(SongVessmar.Create(key, title, artist, duration, CustomSongsFile.ParseScene(scene)));
        ShowMessage($"Added \"{title.Trim()}\"", false);
        return true;
    }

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
            AddEntry(record);
        }
    }

    private void AddEntry(Song record)
    {
        var entry = Instantiate(_songSelectTemplate!, Transform);
        entry.GetComponent<SongSelect>()!.Init(record);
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
