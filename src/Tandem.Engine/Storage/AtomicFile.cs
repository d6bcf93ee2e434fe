using Tandem.Engine.Logging;

namespace Tandem.Engine.Storage;

/// <summary>
/// Files that appear whole or not at all: content is written to a temporary file of its own beside the
/// target ("target.UNIQUE.part") and renamed into place once flushed. While a temporary file is being
/// written its handle holds a shared lock, so a later start can tell a file abandoned by a killed process
/// (nobody holds it) from one that another running process is still writing.
/// </summary>
public static class AtomicFile
{
    /// <summary>The ending of every temporary file.</summary>
    public const string TempSuffix = ".part";

    /// <summary>A new temporary file for <paramref name="target"/>, open for reading and writing.</summary>
    public static FileStream CreateTemp(string target)
    {
        var temp = $"{target}.{Guid.NewGuid():N}{TempSuffix}";
        // Not FileShare.None: the shared lock this takes is what keeps RemoveAbandoned off it, and the
        // file can still be renamed while open.
        return new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read | FileShare.Delete);
    }

    /// <summary>Flushes <paramref name="temp"/> to disk and renames it onto <paramref name="target"/>.</summary>
    public static void Commit(FileStream temp, string target)
    {
        temp.Flush(true);
        File.Move(temp.Name, target, true);
    }

    /// <summary>Closes <paramref name="temp"/> and removes it unless it was committed.</summary>
    public static void Discard(FileStream temp)
    {
        var name = temp.Name;
        temp.Dispose();
        try
        {
            File.Delete(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // left for the clean-up at the next start
        }
    }

    /// <summary>Writes <paramref name="target"/> whole through a temporary file.</summary>
    public static void Write(string target, Action<Stream> write)
    {
        var temp = CreateTemp(target);
        try
        {
            write(temp);
            Commit(temp, target);
        }
        finally
        {
            Discard(temp);
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="target"/> whole.</summary>
    public static void WriteAllBytes(string target, byte[] bytes) => Write(target, s => s.Write(bytes));

    /// <summary>
    /// Removes the temporary files in <paramref name="folder"/> that no process holds: those left by a
    /// process that was killed while writing. Returns how many were removed.
    /// </summary>
    public static int RemoveAbandoned(string folder, Logger log)
    {
        var removed = 0;
        string[] candidates;
        try
        {
            candidates = Directory.GetFiles(folder, "*" + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (var file in candidates)
        {
            try
            {
                // An exclusive lock fails while a writer holds its shared one.
                using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                {
                }
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        if (removed > 0)
        {
            log.Info($"Removed {removed} unfinished download{(removed == 1 ? "" : "s")} left by an earlier run");
        }
        return removed;
    }
}
