using Microsoft.Data.Sqlite;

namespace Shadowline.Engine;

/// <summary>Why the save file refused a write, in the words the player is told.</summary>
public enum SaveProblem { DiskFull, ReadOnly, Locked, Unwritable }

/// <summary>A preferences store that can refuse writes (a real file) says so here and can be asked to try again.</summary>
public interface ISaveHealth
{
    /// <summary>Raised on the thread that set the value, once for each run of refused writes.</summary>
    event Action<SaveProblem>? SaveRefused;
    /// <summary>Values held in memory that the file has not taken yet.</summary>
    bool HasUnsaved { get; }
    /// <summary>Writes them again; true when nothing is left unsaved.</summary>
    bool RetryUnsaved();
}

public static class SaveProblems
{
    /// <summary>The one-line notice the player sees.</summary>
    public static string Notice(SaveProblem problem) => "Progress could not be saved: " + Reason(problem);

    /// <summary>What is wrong, as the end of a sentence.</summary>
    public static string Reason(SaveProblem problem) => problem switch
    {
        SaveProblem.DiskFull => "the disk is full",
        SaveProblem.ReadOnly => "the save folder has become read-only",
        SaveProblem.Locked => "another program is holding the save file",
        _ => "the save folder cannot be written",
    };

    private const int EnoSpc = 28, ERofs = 30;

    /// <summary>Sorts a refused write by its SQLite code; an I/O error is looked at more closely by
    /// probing the folder, since SQLite reports a read-only mount as a plain I/O error.</summary>
    internal static SaveProblem Classify(SqliteException e, string folder)
    {
        switch (e.SqliteErrorCode & 0xFF)
        {
            case 13: return SaveProblem.DiskFull;           // SQLITE_FULL
            case 8: return SaveProblem.ReadOnly;            // SQLITE_READONLY
            case 5 or 6: return SaveProblem.Locked;         // SQLITE_BUSY, SQLITE_LOCKED
        }
        return Probe(folder);
    }

    internal static SaveProblem Probe(string folder)
    {
        try
        {
            var probe = Path.Combine(folder, $".save-check-{Environment.ProcessId}");
            using (var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                f.WriteByte(0);
            return SaveProblem.Unwritable;
        }
        catch (UnauthorizedAccessException) { return SaveProblem.ReadOnly; }
        catch (IOException io)
        {
            int errno = io.HResult & 0xFFFF;
            return errno == EnoSpc ? SaveProblem.DiskFull : errno == ERofs ? SaveProblem.ReadOnly : SaveProblem.Unwritable;
        }
    }
}
