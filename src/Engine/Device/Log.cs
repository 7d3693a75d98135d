namespace Shadowline.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log: console, an optional file, and listeners (tests read it through those).</summary>
public static partial class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>When false, lines reach only the file and the listeners (tests keep their output clean).</summary>
    public static bool ToConsole { get; set; } = true;

    public static string? FilePath { get; private set; }

    /// <summary>Appends to this file from now on; a file that cannot be opened is reported once and skipped.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                FilePath = null;
#pragma warning disable RS0030 // Log is the console sink: with no log file it can only say so there
                Console.Error.WriteLine($"shadowline: cannot write the log file {path}: {e.Message}");
#pragma warning restore RS0030
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        _failedFile = null;
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        _file = null;
        FilePath = null;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
#pragma warning disable RS0030 // Log's own sinks: the console, and log lines stamped with the local wall clock for people reading the file
            if (ToConsole) WriteConsoleLocked(level, message);
            if (_file is not null || _failedFile is not null) WriteFileLocked($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Tag(level)} {message}");
            // Rotation never ends the game either: a folder that refuses it keeps the one file.
            try { RotateIfFullLocked(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
#pragma warning restore RS0030
        }
        Written?.Invoke(level, message);
    }

    // Logging must never end the game: a full disk or a closed console drops the line instead.
    private static string? _failedFile;
    private static long _fileRetryAt;
    private const int FileRetryMilliseconds = 5000;

    /// <summary>Lines dropped because the log file refused them (a full disk); tests and the soak read it.</summary>
    public static int DroppedLines { get; private set; }

    private static void WriteConsoleLocked(LogLevel level, string message)
    {
        try
        {
#pragma warning disable RS0030 // Log is the console sink
            if (level == LogLevel.Info) Console.Out.WriteLine(message);
            else Console.Error.WriteLine(message);
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    /// <summary>A refused line closes the file; it is opened again a few seconds later, so space freed meanwhile is used.</summary>
    private static void WriteFileLocked(string line)
    {
        if (_file is null)
        {
            if (_failedFile is null || Environment.TickCount64 < _fileRetryAt) { DroppedLines++; return; }
            try
            {
                _file = new StreamWriter(new FileStream(_failedFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = _failedFile;
                _failedFile = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _fileRetryAt = Environment.TickCount64 + FileRetryMilliseconds;
                DroppedLines++;
                return;
            }
        }
        try { _file.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            DroppedLines++;
            _failedFile = FilePath;
            try { _file.Dispose(); }
            catch (Exception d) when (d is IOException or ObjectDisposedException) { }
            _file = null;
            _fileRetryAt = Environment.TickCount64 + FileRetryMilliseconds;
            if (ToConsole) WriteConsoleLocked(LogLevel.Error, $"shadowline: the log file {_failedFile} refused a line ({e.Message}); lines are dropped until it takes them again");
        }
    }

    private static string Tag(LogLevel l) => l switch { LogLevel.Info => "INFO ", LogLevel.Warning => "WARN ", _ => "ERROR" };
}
