namespace Shadowline.Engine;

// The log file's size limit and the lines every file of it starts with.
public static partial class Log
{
    /// <summary>A log file that grows past this is moved aside (name.1, name.2) and a new one started.</summary>
    public const long MaxFileBytes = 1024 * 1024;
    /// <summary>Files kept in all: the current one and two older ones; the oldest goes.</summary>
    public const int KeptFiles = 3;

    private static long _maxFileBytes = MaxFileBytes;
    private static readonly List<string> FirstLinesKept = new();

    /// <summary>The limit per file; tests set a small one.</summary>
    public static long RotateAtBytes
    {
        get { lock (Gate) return _maxFileBytes; }
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            lock (Gate) _maxFileBytes = value;
        }
    }

    /// <summary>Logs a line that says what run this is (version, system, data folder, …); every file the log
    /// rotates into starts with these lines again, so each one tells where it came from.</summary>
    public static void FirstLine(string message)
    {
        lock (Gate) FirstLinesKept.Add(message);
        Info(message);
    }

    /// <summary>Forgets the first lines (a new run in the same process: tests).</summary>
    public static void ClearFirstLines()
    {
        lock (Gate) FirstLinesKept.Clear();
    }

    /// <summary>The path of the older file number <paramref name="n"/> (1 is the newest of them).</summary>
    public static string RotatedPath(string path, int n) => $"{path}.{n}";

    private static void RotateIfFullLocked()
    {
        if (_file is null || FilePath is null || _file.BaseStream.Position < _maxFileBytes) return;
        string path = FilePath;
        try
        {
            _file.Dispose();
            _file = null;
            File.Delete(RotatedPath(path, KeptFiles - 1));
            for (int n = KeptFiles - 2; n >= 1; n--)
                if (File.Exists(RotatedPath(path, n))) File.Move(RotatedPath(path, n), RotatedPath(path, n + 1));
            File.Move(path, RotatedPath(path, 1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cannot move it (another process holds it, a read-only folder): keep writing to the same file.
#pragma warning disable RS0030 // the log cannot report its own file trouble into itself
            Console.Error.WriteLine($"shadowline: cannot rotate the log file {path}: {e.Message}");
#pragma warning restore RS0030
        }
        try
        {
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
#pragma warning disable RS0030 // log lines are stamped with the local wall clock for people reading the file
            foreach (var line in FirstLinesKept) _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} INFO  {line}");
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            FilePath = null;
#pragma warning disable RS0030
            Console.Error.WriteLine($"shadowline: cannot reopen the log file {path}: {e.Message}");
#pragma warning restore RS0030
        }
    }
}
