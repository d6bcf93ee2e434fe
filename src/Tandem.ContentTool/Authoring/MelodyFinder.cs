/*
 * Reduces a piece to the single line of notes that carries its tune. Find drops the drum notes,
 * groups the rest by track and takes a track whose name contains a lead word. Failing that, it
 * ranks tracks by average pitch, with SingleVoiceShare filtering out the chordal ones. TopLine
 * then thins the chosen track; a piece with only drums, or no notes, gives an empty list.
 */
namespace Tandem.ContentTool.Authoring;

/// <summary>Finds the track that carries the tune: one named as a lead, else the highest mostly single-voiced part.</summary>
public static class MelodyFinder
{
    private static readonly string[] LeadNames = { "melody", "lead", "vocal", "voice", "solo", "tune" };

    /// <summary>The melody as a single line: where notes start together only the top one is kept.</summary>
    public static IReadOnlyList<MusicNote> Find(MusicPiece piece)
    {
        var tracks = piece.Notes.Where(n => !n.IsDrum).GroupBy(n => n.Track).ToList();
        if (tracks.Count == 0)
        {
            return Array.Empty<MusicNote>();
        }

        // Groups come in order of their first note in the time-sorted piece, so of several
        // matching names the track that starts playing first wins.
        var named = tracks.FirstOrDefault(t =>
            piece.TrackNames.TryGetValue(t.Key, out var name)
            && LeadNames.Any(lead => name.Contains(lead, StringComparison.OrdinalIgnoreCase)));
        var largest = tracks.Max(t => t.Count());
        // A candidate needs a fifth of the largest track's notes: 20 when that has 100. If none
        // qualifies, the highest track of all is taken.
        var chosen = named ?? tracks
            .Where(t => t.Count() * 5 >= largest && SingleVoiceShare(t.ToList()) >= 0.7)
            .OrderByDescending(t => t.Average(n => n.Pitch))
            .FirstOrDefault() ?? tracks.OrderByDescending(t => t.Average(n => n.Pitch)).First();
        return TopLine(chosen.ToList());
    }

    private static IReadOnlyList<MusicNote> TopLine(List<MusicNote> notes)
    {
        const double together = 0.03;
        var line = new List<MusicNote>();
        foreach (var note in notes.OrderBy(n => n.Time).ThenByDescending(n => n.Pitch))
        {
            // Measured from the last kept note: starts at 0, 0.02 and 0.04 keep the first and
            // third.
            if (line.Count > 0 && note.Time - line[^1].Time < together)
            {
                continue;
            }

            line.Add(note);
        }

        return line;
    }

    private static double SingleVoiceShare(List<MusicNote> notes)
    {
        var ordered = notes.OrderBy(n => n.Time).ToList();
        var single = 0;
        for (var i = 0; i < ordered.Count; i++)
        {
            var alone = (i == 0 || ordered[i].Time - ordered[i - 1].Time > 0.03)
                && (i + 1 == ordered.Count || ordered[i + 1].Time - ordered[i].Time > 0.03);
            single += alone ? 1 : 0;
        }

        return ordered.Count == 0 ? 0 : single / (double)ordered.Count;
    }
}
