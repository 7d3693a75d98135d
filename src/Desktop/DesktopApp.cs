// Bootstrap: what a run knows, how the game plugs in, and Start, which reads the command line and picks the run.
using Shadowline.Engine;

namespace Shadowline.Desktop;

/// <summary>What a run knows before it has a world: its options, data folder and the window's signals.</summary>
internal sealed record DesktopContext(DesktopOptions Options, string DataDir, DesktopSignals Signals)
{
    /// <summary>The player's progress store in the data folder (the app disposes it after the world).</summary>
    public IPreferences OpenPreferences() => new SqlitePreferences(DataDir);
}

/// <summary>
/// How the game plugs into the executable. <see cref="CreateWorld"/> builds a world with the build
/// list, preferences store and services; <see cref="Launch"/> loads its first scene (given --level
/// or null), then the app steps and draws it. The commands run without a window; unset ones report
/// "not available yet".
/// </summary>
internal sealed class GameBootstrap
{
    public required Func<DesktopContext, World> CreateWorld { get; init; }
    /// <summary>Loads the first scene; by default build index --level, else 0.</summary>
    public Action<World, int?> Launch { get; init; } = DesktopApp.DefaultLaunch;
    public Func<DesktopContext, int>? Validate { get; init; }
    public Func<DesktopContext, int>? Analytics { get; init; }
    public Func<DesktopContext, int>? Autoplay { get; init; }
    public Func<DesktopContext, int>? Shots { get; init; }
    public Func<DesktopContext, int>? Tour { get; init; }
    public Func<DesktopContext, int>? Rims { get; init; }
    public Func<DesktopContext, int>? Soak { get; init; }
    /// <summary>The replay command (headless).</summary>
    public Func<DesktopContext, int>? Replay { get; init; }
    /// <summary>Recording runs in the window (--record, the crash report's replay) and --replay.</summary>
    public ReplayHooks? Replays { get; init; }
    // A new command (shots, …) gets its slot here, next to its DesktopCommand member.
}

internal static partial class DesktopApp
{
    internal static void DefaultLaunch(World world, int? level) => world.Scenes.LoadNow(level ?? 0);

    /// <summary>The frame is drawn at the UI's reference resolution and scaled into the window.</summary>
    public const int FrameWidth = 1080, FrameHeight = 1920;
    public const int DefaultWindowWidth = 540, DefaultWindowHeight = 960;
    public const float FixedDelta = 1f / 60f;

    /// <summary>Parses the command line and runs what it asks for; returns the process exit code.</summary>
    public static int Start(IReadOnlyList<string> args, GameBootstrap game)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine(parsed.Error);
            return ParseResult.UsageExitCode;
        }
        var o = parsed.Options!;
        if (o.Command == DesktopCommand.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (o.Command == DesktopCommand.Version)
        {
            Console.Out.WriteLine($"shadowline {Version}");
            return 0;
        }
        if (o.WriteIconsDir is not null) return WriteIcons(o.WriteIconsDir);

        string dataDir;
        // Only runs that keep something create the folder; validate and the analytics report leave it alone.
        bool writes = o.Command is DesktopCommand.Play or DesktopCommand.Shots or DesktopCommand.Tour or DesktopCommand.Rims
            || (o.Command is DesktopCommand.Autoplay or DesktopCommand.Soak && o.DataDir is not null);
        try { dataDir = writes ? DataFolder.Prepare(o.DataDir) : DataFolder.Resolve(o.DataDir); }
        catch (StorageException e)
        {
            Console.Error.WriteLine($"shadowline: {e.Message}");
            return 1;
        }
        string? lockProblem = null;
        using var folderLock = writes ? DataFolderLock.TryAcquire(dataDir, out lockProblem) : null;
        if (writes && folderLock is null)
        {
            Console.Error.WriteLine($"shadowline: {lockProblem}");
            return 1;
        }
        var ctx = new DesktopContext(o, dataDir, new DesktopSignals());
        if (o.ResetProgress && o.Command != DesktopCommand.Play && ResetProgress(dataDir) is int failed) return failed;
        CatchUnhandled(ctx, Tail);

        if (o.Command != DesktopCommand.Play)
        {
            var handler = o.Command switch
            {
                DesktopCommand.Validate => game.Validate,
                DesktopCommand.Analytics => game.Analytics,
                DesktopCommand.Shots => game.Shots,
                DesktopCommand.Tour => game.Tour,
                DesktopCommand.Rims => game.Rims,
                DesktopCommand.Soak => game.Soak,
                DesktopCommand.Replay => game.Replay,
                _ => game.Autoplay,
            };
            if (handler is null)
            {
                Console.Error.WriteLine($"shadowline: '{o.Command.ToString().ToLowerInvariant()}' is not available yet");
                return 1;
            }
            return handler(ctx);
        }

        if (o.ResetProgress && ResetProgress(dataDir) is int resetFailed) return resetFailed;
        if (o.ScreenshotPath is null && o.BenchRenderFrames is null)
        {
            Log.OpenFile(Path.Combine(dataDir, DesktopPaths.LogFile));
            LogStartup(dataDir);
        }

        if (o.BenchRenderFrames is int frames) return RunBench(ctx, frames, game);
        if (o.ReplayPath is not null)
        {
            if (game.Replays is null)
            {
                Console.Error.WriteLine("shadowline: replays are not available yet");
                return 1;
            }
            return RunReplay(ctx, game.Replays);
        }
        return o.Scene is null ? Run(ctx, game.CreateWorld, game.Launch, game.Replays) : Run(ctx, c => FixtureScenes.CreateWorld(c.Options.Scene!));
    }

    /// <summary>Deletes the saved progress; the exit code when it could not, else null.</summary>
    private static int? ResetProgress(string dataDir)
    {
        try
        {
            int n = DesktopPaths.ResetProgress(dataDir);
            Console.Out.WriteLine(n > 0 ? $"shadowline: progress in {dataDir} reset" : $"shadowline: no saved progress in {dataDir}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"shadowline: cannot reset the progress in {dataDir}: {e.Message}");
            return 1;
        }
    }

    /// <summary>Why no window can open here (checked without touching Raylib), or null when one can be tried.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        // Raylib's Linux build draws through X11; Wayland desktops provide that via XWayland, which sets DISPLAY.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "shadowline: DISPLAY is unset; the game draws through X11, so a Wayland desktop needs XWayland";
        return "shadowline: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run it in a desktop session, or under xvfb-run for screenshots";
    }

    /// <summary>Everything that would stop the window from opening, including a display without OpenGL 3.3.</summary>
    public static string? WindowProblem() => DisplayProblem() ?? (OperatingSystem.IsLinux() ? GlxProbe.Problem() : null);
}
