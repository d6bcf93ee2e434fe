using Tandem.Engine.Web;

namespace Tandem.Game.Songs;

/// <summary>Why a song's data could not be made ready, as the player is told it.</summary>
public enum SongProblem
{
    None,
    Cancelled,
    NotOnHost,
    HostSilent,
    HostFailed,
    TooLarge,
    AudioDamaged,
    NotesUnreadable,
}

/// <summary>The player's words for each <see cref="SongProblem"/>.</summary>
public static class SongProblems
{
    /// <summary>One sentence, capitalised, for the message panel.</summary>
    public static string Describe(SongProblem problem) => problem switch
    {
        SongProblem.Cancelled => "The download was cancelled",
        SongProblem.NotOnHost => "The host does not have this song",
        SongProblem.HostSilent => "The host did not answer",
        SongProblem.HostFailed => "The host could not send the song",
        SongProblem.TooLarge => "The song's files are too large",
        SongProblem.AudioDamaged => "The song's audio is damaged",
        SongProblem.NotesUnreadable => "Its notes cannot be read",
        _ => "",
    };

    /// <summary>True when the files could not be fetched (rather than fetched and found unusable).</summary>
    public static bool IsDownloadProblem(SongProblem problem) =>
        problem is SongProblem.NotOnHost or SongProblem.HostSilent or SongProblem.HostFailed or SongProblem.TooLarge;

    /// <summary>What a failed request means for the player; <paramref name="unusable"/> for a body its check refused.</summary>
    public static SongProblem Of(WebRequest request, SongProblem unusable) => request.Failure switch
    {
        WebFailure.Aborted => SongProblem.Cancelled,
        WebFailure.Status when request.ResponseCode is 404 or 410 => SongProblem.NotOnHost,
        WebFailure.Unreachable or WebFailure.TimedOut => SongProblem.HostSilent,
        WebFailure.TooLarge => SongProblem.TooLarge,
        WebFailure.Unusable => unusable,
        _ => SongProblem.HostFailed,
    };
}
