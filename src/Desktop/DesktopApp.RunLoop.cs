// The run loop: builds the world, opens the window, then plays interactively or renders a screenshot run.
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shadowline.Engine;
using Shadowline.Game;

namespace Shadowline.Desktop;

internal static partial class DesktopApp
{
    /// <summary>Opens the window and plays until it is closed (or, with --screenshot, renders and saves).
    /// With <paramref name="replays"/> the run's input is kept for a crash report (and --record); <paramref name="loop"/>
    /// replaces the interactive loop (a replay in the window).</summary>
    public static int Run(DesktopContext ctx, Func<DesktopContext, World> createWorld, Action<World, int?>? launch = null,
        ReplayHooks? replays = null, Action<Window, World>? loop = null)
    {
        launch ??= DefaultLaunch;
        var o = ctx.Options;
        bool screenshot = o.ScreenshotPath is not null;
        WindowIcon.StartDrawing();

        // The world is built on a worker while the window opens (neither needs the other); its fault is
        // reported first, as before, so a bad level is reported even without a display.
        var building = Task.Run(() => BuildWorld(ctx, createWorld, o.Level));
        using var window = Window.Open(hidden: screenshot, capFrameRate: !screenshot, out var error, o.SwapOnly);
        StartupClock.Mark("window");
        World? world = null;
        RunRecorder? recorder = null;
        try
        {
            world = building.GetAwaiter().GetResult();
            world.MakeCurrent();
            Prepare(world, ctx);
            StartupClock.Mark("world");
            if (replays is not null && !screenshot) RunRecorder.Current = recorder = new RunRecorder(replays.Start(world, ctx), ctx.DataDir, o.RecordPath);
            int scenes = world.Scenes.BuildList.Count;
            if (o.Level is int level && level >= scenes)
            {
                Console.Error.WriteLine($"shadowline: --level needs a number between 0 and {scenes - 1}, got '{level}'");
                Close(world);
                return ParseResult.UsageExitCode;
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"shadowline: the game could not start: {e.Message}");
            LogTrace(e);
            if (world is not null) Close(world);
            return 1;
        }

        if (window is null)
        {
            Console.Error.WriteLine(error);
            Close(world);
            return 1;
        }

        try
        {
            var host = new DesktopHost(world.Preferences);
            world.Services.Set<IWindowHost>(host);
            world.Device.Vibrated += () => { if (host.Settings.screenShake) window.Renderer.Shake(); };
            launch(world, o.Level);
            StartupClock.Mark("launch scene");
            if (screenshot) return RunScreenshot(window, world, o, host);
            Window.Place(host.Settings);
            LogWindow();
            if (loop is not null) { loop(window, world); return 0; }
            GameBoot.ReadEachNextLevelAhead(world);
            RunInteractive(window, world, ctx, host, recorder);
            bool recorded = recorder is null || recorder.WriteRecord(replays!.Hash(world));
            // After the hash: the window's own size and place are not part of the run a replay repeats.
            host.RememberWindow();
            return recorded ? 0 : 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"shadowline: stopped by an error: {e.Message}");
            LogTrace(e);
            if (recorder?.WriteCrashReport(e, "stopped by an error", Tail) is { } report)
                Console.Error.WriteLine($"shadowline: a crash report with the run's replay is in {report}");
            return 1;
        }
        finally
        {
            RunRecorder.Current = null;
            Close(world);
        }
    }

    /// <summary>The world, with the plans of the scenes it starts in read meanwhile: the launch scene and the
    /// level it goes on to, the stored one unless one is given (their faults are left for the loads to report).</summary>
    private static World BuildWorld(DesktopContext ctx, Func<DesktopContext, World> createWorld, int? level)
    {
        var world = createWorld(ctx);
        GameBoot.ReadAhead(world, level);
        return world;
    }

    private static void Close(World world)
    {
        world.Dispose(); // saves preferences
        (world.Preferences as IDisposable)?.Dispose();
    }

    /// <summary>The full trace goes to the log file only; the console gets the one-line message.</summary>
    private static void LogTrace(Exception e)
    {
        if (Log.FilePath is null) return;
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try { Log.Error(e.ToString()); }
        finally { Log.ToConsole = console; }
    }

    private static void Prepare(World world, DesktopContext ctx)
    {
        world.CatchComponentErrors = true;
        if (world.Services.Get<DesktopSignals>() is null) world.Services.Set(ctx.Signals);
    }

    private static void RunInteractive(Window window, World world, DesktopContext ctx, DesktopHost host, RunRecorder? recorder)
    {
        // Ctrl+C or a polite kill closes like the window's close button: the world is disposed and saved.
        bool stop = false;
        void Stop(PosixSignalContext c) { c.Cancel = true; stop = true; }
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        bool everFocused = false; // see ReadFrame
        Action pause = ctx.Signals.RequestPause;
        Action<bool> fullscreen = host.SetFullscreen;
        Action<int?> bound = host.DeliverKey;
        var pacing = new DrawPacing();
        while (!stop && !host.QuitRequested && !Raylib.WindowShouldClose())
        {
            var frame = ReadFrame(window, host, ref everFocused);
            recorder?.Add(frame);
            frame.Apply(world, pause, fullscreen, bound);
            window.Ui.TextScale = host.Settings.uiScale;
            window.Renderer.Palette = host.Settings.palette;
            window.RenderScale = host.Settings.renderScale;
            bool background = (frame.Signals & FrameSignals.Focused) == 0 || Raylib.IsWindowMinimized();
            // Paused in front with nothing on screen changing, the picture up already is the right one too.
            bool still = !background && world.Time.timeScale == 0f && window.WouldShowSame(world);
            if (!pacing.ShouldDraw(background || still, frame.Delta, out float drawnDelta))
            {
                window.Idle();
                continue;
            }
            window.RenderFrame(world, drawnDelta);
            if (host.TakeScreenshotRequest())
            {
                var path = Path.Combine(ctx.DataDir, DesktopPaths.ScreenshotName(DateTime.Now));
                if (window.SaveFullFrame(world, path)) Log.Info($"Screenshot saved to {path}");
            }
            window.Present();
            StartupClock.FirstFramePresented();
        }
    }

    private static int RunScreenshot(Window window, World world, DesktopOptions o, DesktopHost host)
    {
        window.ReferenceResolution = true;
        window.Ui.TextScale = host.Settings.uiScale;
        window.Renderer.Palette = host.Settings.palette;
        var centre = new Vector2(RectLayout.ReferenceWidth / 2f, RectLayout.ReferenceHeight / 2f);
        if (o.Realtime) window.SetTargetFps(60);
        for (int i = 0; i < o.Frames; i++)
        {
            world.Input.Report(o.Hold, centre);
            world.Step(FixedDelta);
            window.RenderFrame(world, FixedDelta);
            window.Present();
            StartupClock.FirstFramePresented();
        }
        var path = Path.GetFullPath(o.ScreenshotPath!);
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"shadowline: cannot write the screenshot {path}: {e.Message}");
            return 1;
        }
        if (!window.SaveFrame(path))
        {
            Console.Error.WriteLine($"shadowline: cannot write the screenshot {path}");
            return 1;
        }
        Console.Out.WriteLine($"shadowline: saved {path} after {o.Frames} frame(s)");
        return 0;
    }
}
