/*
 * Hooks the static Log from construction until Dispose, storing each written line in memory.
 */
using Shadowline.Engine;

namespace Shadowline.Tests.Shared;

/// <summary>Collects log lines during a test and keeps the console quiet.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();
    private readonly bool _console;

    public LogCapture()
    {
        _console = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnWritten;
    }

    private void OnWritten(LogLevel level, string text)
    {
        // Lines doubles as the lock; lock it when reading while other threads may log.
        lock (Lines) Lines.Add((level, text));
    }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        // Puts back the saved value, not true, so an inner capture leaves an outer one quiet.
        Log.ToConsole = _console;
    }
}
