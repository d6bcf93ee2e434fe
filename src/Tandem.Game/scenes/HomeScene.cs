using System.Numerics;
using Tandem.Engine.Audio;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;
using Tandem.Game.Common;
using Tandem.Game.Lives;
using Tandem.Game.Menu;
using Tandem.Game.Songs;

namespace Tandem.Game.Scenes;

/// <summary>
/// The home scene "Home": the song list on the left, the add-song form and the song info panel on the
/// right, the lives display at the top, and the download and no-lives panels above everything.
/// </summary>
public static class HomeScene
{
    public const string Name = "Home";
    public const string CustomSongsFileName = "CustomSongs";
    public const float EntryHeight = 84f;

    public static void Build(Scene scene)
    {
        var world = scene.World;
        world.Camera.BackgroundColor = HomeColors.Background;
        var canvas = HomeUi.AddRoot<Rectangle>(world, "HomeCanvas");
        canvas.Color = HomeColors.Background;
        var root = canvas.GameObject;
        root.AddComponent<OverlayCloser>();
        // before the controls it moves between, so that a key is seen once, before they act on it
        var navigator = root.AddComponent<MenuNavigator>();
        // The layout keeps its reference size, centred, in a window of any other shape.
        var frame = HomeUi.Add<Rectangle>(root, "HomeFrame", 0, 0, UiElement.ReferenceWidth, UiElement.ReferenceHeight);
        frame.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(UiElement.ReferenceWidth, UiElement.ReferenceHeight));
        frame.Color = Color.Clear;
        var content = frame.GameObject;
        navigator.Scope = () => TopPanel(world) ?? content;

        HomeUi.Text(content, "GameTitle", "TANDEM", 40, 26, 300, 44, 40);
        HomeUi.Text(content, "GameTagline", "Two sides, one song. Pick a song and catch every note.", 42, 70, 600, 22, 16,
            HomeColors.Muted);
        HomeUi.Text(content, "GameVersion", "v" + GameVersion.Text, 1040, 700, 200, 18, 13, HomeColors.Muted, TextAlignment.Right);
        var lives = LivesPanel.Create(content).GetComponent<UiElement>()!;
        lives.Place(Vector2.One, new Vector2(-40f, -24f), new Vector2(LivesPanel.Width, LivesPanel.Height), Vector2.One);
        // the settings (built with the overlays below) hold the audio offset and the way into its calibration
        Settings.SettingsPanel? settings = null;
        HomeUi.Button(content, "ButtonSettings", "Settings", 716, 34, 130, 44, HomeColors.Outline, () => settings?.Open());
        HomeUi.Button(content, "ButtonQuit", "Quit", 856, 34, 96, 44, HomeColors.Outline, world.RequestQuit);

        var loadSong = BuildSongList(content);
        BuildMusicInfo(content);
        // Overlays come last: they draw above, and catch the clicks, of everything built before them.
        BuildProgressPanel(root);
        settings = SettingsUi.Build(root, () => CalibrationScene.Open(world));
        LivesPopup.Create(root);
        loadSong.BindRemoveConfirmation(RemoveSongPopup.Create(root));
    }

    // the overlay opened last, while one is open: its controls are the ones to navigate
    private static GameObject? TopPanel(Engine.Hosting.World world)
    {
        var open = world.Panels.OpenPanels;
        for (var i = open.Count - 1; i >= 0; i--)
        {
            if (world.Panels.IsOpen(open[i]))
            {
                return open[i];
            }
        }
        return null;
    }

    private static LoadSong BuildSongList(GameObject root)
    {
        var card = HomeUi.Card(root, "SongListCard", 32, 104, 736, 592).GameObject;
        HomeUi.Text(card, "SongListTitle", "Songs", 24, 16, 300, 32, 26);
        HomeUi.Text(card, "SongListHint", "Preview to listen, Play to start (one life)", 320, 20, 392, 28, 15,
            HomeColors.Muted, TextAlignment.Right);

        var view = HomeUi.Add<ScrollView>(card, "SongList", 16, 64, 704, 512);
        var content = new GameObject("SongListContent", view.Transform).AddComponent<Rectangle>();
        content.Color = Color.Clear;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.Size = Vector2.Zero;
        view.Content = content;

        content.GameObject.AddComponent<SongListLayout>().EntryHeight = EntryHeight;
        var loadSong = content.GameObject.AddComponent<LoadSong>();
        loadSong.Bind(SongEntryTemplate.Create(EntryHeight), "SongInstances", CustomSongsFileName);
        BuildForm(root, loadSong);
        return loadSong;
    }

    private static void BuildForm(GameObject root, LoadSong loadSong)
    {
        var form = HomeUi.Card(root, "AddSongForm", 792, 104, 456, 436).GameObject;
        HomeUi.Text(form, "AddSongTitle", "Add a song", 24, 12, 408, 30, 24);
        // The hint and the message wrap: on a small window, where text keeps a legible size, they take two or three
        // lines rather than lose the keys or the reason.
        HomeUi.Text(form, "AddSongHint", AddSongHint(form.World), 24, 40, 408, 58, 15, HomeColors.Muted).Overflow =
            TextOverflow.Wrap;

        Caption(form, "KEY", 24, 102);
        var key = HomeUi.Field(form, "InputSongKey", "Song key", 24, 118, 408, 36);
        Caption(form, "LENGTH (S)", 24, 162);
        var duration = HomeUi.Field(form, "InputDuration", "0", 24, 178, 120, 36);
        Caption(form, "FIGURE", 156, 162);
        // Near the top of the form, so that its ten options open downwards within the window.
        var figure = HomeUi.Add<Dropdown>(form, "DropdownScene", 156, 178, 276, 36);
        figure.FontSize = 20f;
        figure.Options.AddRange(FigureNames.All.Select(FigureNames.Of));
        figure.Value = (int)PlaySceneType.PlayCircleOverlap;
        Caption(form, "TITLE", 24, 222);
        var title = HomeUi.Field(form, "InputTitle", "Title", 24, 238, 200, 36);
        Caption(form, "ARTIST", 236, 222);
        var artist = HomeUi.Field(form, "InputArtist", "Artist", 236, 238, 196, 36);

        HomeUi.Button(form, "ButtonSave", "Save", 24, 288, 140, 44, HomeColors.Accent, loadSong.SaveSong);
        var message = HomeUi.Text(form, "FormMessage", "", 24, 344, 408, 86, 16, HomeColors.Muted);
        message.Overflow = TextOverflow.Wrap;
        loadSong.BindForm(key, title, artist, duration, figure, message);
    }

    // With the host on this machine, the bundled songs are the ones that can be added: name a few.
    private static string AddSongHint(Engine.Hosting.World world)
    {
        var bundled = world.Resources.List(LocalContentHost.ContentFolder)
            .Where(file => file.EndsWith(".mp3", StringComparison.Ordinal))
            .Select(file => Path.GetFileNameWithoutExtension(file))
            .Take(3)
            .ToList();
        return bundled.Count > 0 && LocalContentHost.Serves(SongVessmar.hostUrl)
            ? "Try " + string.Join(", ", bundled)
            : "Any song on the content host, by its key";
    }

    private static void Caption(GameObject parent, string text, float x, float y)
    {
        HomeUi.Text(parent, "Caption" + text, text, x, y, 200, 16, 13, HomeColors.Muted);
    }

    private static void BuildMusicInfo(GameObject root)
    {
        var card = HomeUi.Card(root, SongSelect.MusicInfoName, 792, 556, 456, 140);
        card.Color = HomeColors.SurfaceRaised;
        var obj = card.GameObject;
        HomeUi.Pill(obj, "MusicInfoStripe", 0, 24, 5, 92, HomeColors.Accent);
        var caption = HomeUi.Text(obj, "MusicInfoCaption", PreviewToggle.PlayingCaption, 24, 18, 408, 22, 15, HomeColors.Muted);
        var title = HomeUi.Text(obj, "MusicInfoTitle", "", 24, 44, 300, 40, 30);
        var artist = HomeUi.Text(obj, "MusicInfoArtist", "", 24, 88, 300, 28, 20, HomeColors.Muted);
        var player = obj.AddComponent<AudioPlayer>();
        obj.AddComponent<Settings.MusicVolume>().Player = player;
        obj.AddComponent<MainSongPreview>().Bind(title, artist, player);
        var listen = HomeUi.Button(obj, "ButtonListen", "Stop", 336, 48, 96, 44, HomeColors.Outline, () => { });
        obj.AddComponent<PreviewToggle>().Bind(player, listen, listen.GameObject.GetComponentInChildren<Label>()!, caption);
    }

    private static void BuildProgressPanel(GameObject root)
    {
        var (panel, d) = HomeUi.Dialog(root, "ProgressPanel", "ProgressDialog", "ProgressAccent", 520, 280,
            HomeColors.Accent);

        var headLine = HomeUi.Text(d, "HeadLineText", "Download", 0, 28, 520, 40, 32, HomeColors.Text, TextAlignment.Center);
        var mainInfo = HomeUi.Text(d, "MainInfoText", "", 0, 84, 520, 30, 22, HomeColors.Text, TextAlignment.Center);
        var extraInfo = HomeUi.Text(d, "ExtraInfoText", "", 0, 118, 520, 26, 18, HomeColors.Muted, TextAlignment.Center);

        var bar = HomeUi.Add<Rectangle>(d, "ProgressBar", 60, 156, 400, 16);
        bar.Color = Color.Clear;
        var mask = HomeUi.Pill(bar.GameObject, "ProgressMask", 0, 0, 400, 16, HomeColors.SurfaceRaised);
        var fill = HomeUi.Pill(bar.GameObject, "LoadingBar", 0, 0, 0, 16, HomeColors.Accent);
        var bytes = HomeUi.Text(bar.GameObject, "BytesText", "", 0, 24, 400, 22, 16, HomeColors.Muted,
            TextAlignment.Center);

        ProgressController? progress = null;
        var confirm = HomeUi.Button(d, "ButtonConfirm", "OK", 200, 212, 120, 48, HomeColors.Accent,
            () => progress!.Confirm());
        var cancel = HomeUi.Button(d, "ButtonCancel", "Cancel", 200, 212, 120, 48, HomeColors.Outline,
            () => progress!.Cancel());

        progress = panel.GameObject.AddComponent<ProgressController>();
        progress.Bind(bar.GameObject, mask, fill, headLine, mainInfo, extraInfo, confirm);
        progress.BindDownload(bytes, cancel);
        panel.GameObject.SetActive(false);
        progress.ShowLaunchNotices();
    }
}
