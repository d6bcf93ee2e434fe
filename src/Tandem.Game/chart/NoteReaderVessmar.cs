using System.Collections;
using EngineLog = Tandem.Engine.Logging.Log;
using Tandem.Engine.Web;
using Tandem.Game.Songs;
using Vessmar.Data;

namespace Tandem.Game.Chart;

/// <summary>Reads an encrypted note file through the content library and queues the notes of the difficulty
/// chosen for the play (Easy unless the player chose another).</summary>
public class NoteReaderVessmar : NoteReader
{
    private static readonly Action<string> _errorHandler = text => EngineLog.Error("Error:" + text);

    protected override IEnumerator ReadNotes(string path)
    {
        Action<byte[]> callback = LoadContent;
        yield return LoadFileForAndroid(path, callback);
    }

    // The name is historical: this path is taken on every platform.
    private static IEnumerator LoadFileForAndroid(string url, Action<byte[]> callback)
    {
        using var request = WebRequest.GetBytes(url);
        request.Send();
        yield return request;

        // A failed request is not told apart: its empty body fails to decrypt like any foreign one.
        callback(request.Bytes ?? []);
    }

    private void LoadContent(byte[] data)
    {
        try
        {
            NoteGeneration.LoadFileContent(data, GameStore.DifficultyToPlay, OnNotesGenerated, _errorHandler);
        }
        catch (Exception e)
        {
            // Nothing was appended yet: records are queued only once the whole file is generated.
            EngineLog.Error("Error:" + DescribeFailure(e));
        }
    }

    private void OnNotesGenerated(List<NoteData> notes)
    {
        foreach (var note in notes)
        {
            NoteSet.Enqueue(ConvertNote(note));
        }
    }

    private static ConvertedNote ConvertNote(NoteData noteData) => new()
    {
        Time = noteData.timeAppear,
        Length = Math.Max(0.1f, noteData.duration),
        NoteNumber = noteData.nodeID,
        IsLong = noteData.type == NoteDataType.Multi,
        IsShake = noteData.type == NoteDataType.Shake,
        NoteCount = 1,
        Index = noteData.stringIndex,
    };

    private static string DescribeFailure(Exception e) =>
        e.InnerException is null ? e.Message : e.Message + " (" + e.InnerException.Message + ")";
}
