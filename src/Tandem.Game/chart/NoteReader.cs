using System.Collections;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Game.Songs;

namespace Tandem.Game.Chart;

/// <summary>
/// The play scene's chart reader. It owns the chart queue that the play session drains from
/// the head; a concrete reader fills it from the song's note file.
/// </summary>
public abstract class NoteReader : Component
{
    private static readonly WorldSlot<NoteReader?> _instance = new();

    /// <summary>The reader of the current play scene (the one that started last).</summary>
    public static NoteReader? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    private string _noteFilePath = "";

    /// <summary>The chart, head first.</summary>
    public Queue<ConvertedNote> NoteSet { get; private set; } = new();

    /// <summary>The note file the last <see cref="ReadNotes()"/> read, without the "file://" prefix.</summary>
    public string NoteFilePath => _noteFilePath;

    protected override void Start()
    {
        Instance = this;
    }

    /// <summary>Refills the queue from the note file of <see cref="GameStore.SongToPlay"/>.</summary>
    public IEnumerator ReadNotes()
    {
        NoteSet = new Queue<ConvertedNote>();
        var path = GameStore.SongToPlay.GetNoteDataPath();
        _noteFilePath = path;

        // The path goes after the scheme unescaped: "file://" + "/data/x.bin" gives three slashes.
        yield return ReadNotes("file://" + path);
    }

    /// <summary>
    /// Appends every note of the file at <paramref name="path"/> (a "file://" URL) to
    /// <see cref="NoteSet"/> in chart order; on failure leaves the queue as far as it got and ends.
    /// </summary>
    protected abstract IEnumerator ReadNotes(string path);
}
