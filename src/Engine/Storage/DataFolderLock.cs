namespace Shadowline.Engine;

/// <summary>
/// One copy of the game per data folder. The lock is the operating system's (an exclusive lock on
/// <c>shadowline.lock</c>, flock on Linux and macOS, a share mode on Windows), so a copy that crashes
/// or is killed releases it with its process and never locks the player out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "shadowline.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) { _file = file; }

    /// <summary>Takes the folder's lock, or returns null with one line saying why it could not.</summary>
    public static DataFolderLock? TryAcquire(string dataFolder, out string? problem)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            problem = null;
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"cannot lock the data folder {dataFolder}: {e.Message}";
            return null;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            problem = $"another copy of the game is already using the data folder {dataFolder}; close it first or choose another folder with --data-dir";
            return null;
        }
        catch (IOException e)
        {
            problem = $"cannot lock the data folder {dataFolder}: {e.Message}";
            return null;
        }
    }

    // What .NET reports for a lock another process holds: a sharing violation on Windows, the errno
    // of a refused flock (EWOULDBLOCK: 11 on Linux, 35 on macOS) elsewhere.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult == unchecked((int)0x80070020) || (!OperatingSystem.IsWindows() && e.HResult is 11 or 35);

    public void Dispose() => _file.Dispose();
}
