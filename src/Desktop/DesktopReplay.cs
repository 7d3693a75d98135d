// Recording and replaying runs in the window, and the crash report that carries the last minute of one.
using System.Text;
using Raylib_cs;
using Shadowline.Engine;

namespace Shadowline.Desktop;

/// <summary>How the game records and replays its runs; the desktop knows only the engine's recording types.</summary>
internal sealed class ReplayHooks
{
    /// <summary>The start of a recording for a world about to launch (its seed, level, day, ads and save).</summary>
    public required Func<World, DesktopContext, Recording> Start { get; init; }
    /// <summary>A world that starts as the recording did, ready to launch.</summary>
    public required Func<Recording, World> CreateWorld { get; init; }
    public required Action<World, Recording> Launch { get; init; }
    /// <summary>The world hash with the run's flags.</summary>
    public required Func<World, string> Hash { get; init; }
    /// <summary>What Esc does in the game.</summary>
    public required Action<World> Pause { get; init; }
    /// <summary>What the fullscreen key does in the game (the stored setting, and the window's state).</summary>
    public required Action<World, bool> Fullscreen { get; init; }
    /// <summary>Hands the settings' waiting key binding its recorded key (null: cancelled).</summary>
    public required Action<World, int?> BindKey { get; init; }
    /// <summary>What a replay's hash says about its recording (text, and false when it differs).</summary>
    public required Func<Recording, string, (string Text, bool Matches)> Verdict { get; init; }
}

/// <summary>
/// Keeps the input of a run as it is played: always the last <see cref="RingSeconds"/> in a ring (for a
/// crash report), and with --record the whole run. Adding a frame allocates nothing once the whole-run
/// tape has grown (the ring never does).
/// </summary>
internal sealed class RunRecorder(Recording start, string dataDir, string? recordPath)
{
    public const double RingSeconds = 60;
    public const string CrashFolder = "crash-reports";

    /// <summary>The run's first frames, kept whole so a crash in them replays from the start (an hour at 60 Hz, 5 MB made once).</summary>
    public const int FirstFrames = 60 * 60 * 60;

    private readonly InputTape _ring = InputTape.LastSeconds(RingSeconds);
    private readonly InputTape _first = InputTape.FirstFrames(FirstFrames);
    private readonly InputTape? _whole = recordPath is null ? null : InputTape.WholeRun();

    /// <summary>The recorder of the run in the window now; the unhandled-exception handler reads it.</summary>
    public static volatile RunRecorder? Current;

    public Recording Start => start;

    public void Add(in InputFrame frame)
    {
        _ring.Add(frame);
        _first.Add(frame);
        _whole?.Add(frame);
    }

    /// <summary>Writes the --record file with the end hash of a run that ended cleanly; false with a log line if it cannot.</summary>
    public bool WriteRecord(string hash)
    {
        if (recordPath is null || _whole is null) return true;
        try
        {
            ReplayFile.Write(recordPath, start with { Frames = _whole.ToArray(), EndHash = hash });
            Log.Info($"Replay of this run written to {Path.GetFullPath(recordPath)} (hash {hash}).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The replay {recordPath} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes crash-TIME.txt (the exception, the version, the log's last lines) and crash-TIME.replay
    /// (the whole run's input while it is within its first hour or with --record, else the last minute) into the data folder's crash-reports folder.
    /// Returns the report's path, or null when it could not be written (said in the log).</summary>
    public string? WriteCrashReport(Exception error, string what, LogTail tail)
    {
        try
        {
            var dir = Path.Combine(dataDir, CrashFolder);
            Directory.CreateDirectory(dir);
            string stamp = DesktopPaths.Stamp(DateTime.Now);
            string report = Path.Combine(dir, $"crash-{stamp}.txt"), replay = Path.Combine(dir, $"crash-{stamp}.replay");
            // The whole run when it is at hand (its first hour, or all of it with --record), so the crash
            // replay starts where the run did; after that, the last minute.
            var tape = _whole ?? (_first.HoldsWholeRun ? _first : _ring);
            ReplayFile.Write(replay, start with { Frames = tape.ToArray(), DroppedFrames = tape.DroppedFrames });
            var text = new StringBuilder()
                .AppendLine($"Shadowline crash report: {what}")
                .AppendLine($"version: {BuildInfo.Version}")
                .AppendLine($"os: {System.Runtime.InteropServices.RuntimeInformation.OSDescription}; .NET {Environment.Version}")
                .AppendLine($"replay: {Path.GetFileName(replay)} (the last {tape.Count} frames{(tape.DroppedFrames > 0 ? $"; {tape.DroppedFrames} earlier ones not kept" : ", the whole run")}; play it with: shadowline replay {replay})")
                .AppendLine()
                .AppendLine("exception:")
                .AppendLine(error.ToString())
                .AppendLine()
                .AppendLine($"the log's last {tail.Count} lines:");
            foreach (var line in tail.Lines()) text.AppendLine(line);
            File.WriteAllText(report, text.ToString());
            return report;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The crash report could not be written into {dataDir}: {e.Message}");
            return null;
        }
    }
}

/// <summary>The log's last lines, kept for a crash report.</summary>
internal sealed class LogTail : IDisposable
{
    public const int Keep = 200;
    private readonly string[] _lines = new string[Keep];
    private int _next, _count;
    private readonly Lock _gate = new();

    public LogTail() => Log.Written += OnWritten;

    public int Count { get { lock (_gate) return _count; } }

    private void OnWritten(LogLevel level, string message)
    {
        string line = $"{(level == LogLevel.Info ? "INFO " : level == LogLevel.Warning ? "WARN " : "ERROR")} {message}";
        lock (_gate)
        {
            _lines[_next] = line;
            _next = (_next + 1) % Keep;
            if (_count < Keep) _count++;
        }
    }

    public string[] Lines()
    {
        lock (_gate)
        {
            var a = new string[_count];
            for (int i = 0; i < _count; i++) a[i] = _lines[(_next - _count + i + Keep) % Keep];
            return a;
        }
    }

    public void Dispose() => Log.Written -= OnWritten;
}

internal static partial class DesktopApp
{
    /// <summary>The frame the window hands the world: its input, the overlays' navigation by keys and pad, the
    /// fullscreen key, a key for a waiting binding and the mouse's edges, all applied from the frame so a replay repeats them.</summary>
    private static InputFrame ReadFrame(Window window, DesktopHost host, ref bool everFocused)
    {
        var (nav, flags, bound) = host.HandleKeys();
        // Letter shortcuts always; arrows and Enter go to the focused button once there is one (the frame
        // leaves them out when it is applied, after its navigation).
        var keys = host.MenuKeys();
        // A window manager may hand a new window its focus a few frames late; only a focus the window
        // has had and then lost pauses the game.
        bool focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        if (focused || !everFocused) flags |= FrameSignals.Focused;
        flags |= window.PointerEvents();
        return new InputFrame(window.FrameTime, host.WalkHeld(), window.PointerReference(), keys, flags, nav, bound);
    }

    /// <summary>--replay FILE: plays the file in the window at its recorded pace, then prints the hash and
    /// whether it matches. Closing the window stops it early (no verdict then). Exit 1 when it differs.</summary>
    public static int RunReplay(DesktopContext ctx, ReplayHooks hooks)
    {
        Recording r;
        try { r = ReplayFile.Read(ctx.Options.ReplayPath!); }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"shadowline: {e.Message}");
            return 1;
        }
        int code = 0;
        int status = Run(ctx, _ => hooks.CreateWorld(r), (w, _) => hooks.Launch(w, r), loop: (window, world) =>
        {
            int shown = 0;
            Action pause = () => hooks.Pause(world);
            Action<bool> fullscreen = on => hooks.Fullscreen(world, on);
            Action<int?> bound = key => hooks.BindKey(world, key);
            foreach (var f in r.Frames)
            {
                if (Raylib.WindowShouldClose()) break;
                f.Apply(world, pause, fullscreen, bound);
                window.RenderFrame(world, f.Delta);
                window.Present();
                shown++;
            }
            if (shown < r.Frames.Count)
            {
                Console.Out.WriteLine($"shadowline: replay stopped after {shown} of {r.Frames.Count} frames");
                return;
            }
            var (text, matches) = hooks.Verdict(r, hooks.Hash(world));
            Console.Out.WriteLine(text);
            if (!matches) code = 1;
        });
        return status != 0 ? status : code;
    }

    /// <summary>Registers the last-resort handlers: an exception no one caught (on any thread) is logged and
    /// leaves a crash report; an unobserved task fault is logged and marked seen.</summary>
    internal static void CatchUnhandled(DesktopContext ctx, LogTail tail)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var error = e.ExceptionObject as Exception ?? new InvalidOperationException($"a non-exception was thrown: {e.ExceptionObject}");
            Log.Error($"Unhandled exception{(e.IsTerminating ? " (the game stops)" : "")}: {error}");
            var report = RunRecorder.Current?.WriteCrashReport(error, "an unhandled exception", tail);
            if (report is not null) Log.Error($"Crash report written to {report}");
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Error($"A background task failed and no one looked: {e.Exception}");
            e.SetObserved();
        };
    }
}
