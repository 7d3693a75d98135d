// The run loop: builds the world, opens the window, then plays interactively or renders a screenshot run.
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shadowline.Engine;

namespace Shadowline.Desktop;

internal static partial class DesktopApp
{
    /// <summary>Opens the window and plays until it is closed (or, with --screenshot, renders and saves).</summary>
    public static int Run(DesktopContext ctx, Func<DesktopContext, World> createWorld, Action<World, int?>? launch = null)
    {
        launch ??= DefaultLaunch;
        var o = ctx.Options;
        bool screenshot = o.ScreenshotPath is not null;

        // The world first: building it needs no window, so a bad level is reported even without a display.
        World? world = null;
        try
        {
            world = createWorld(ctx);
            Prepare(world, ctx);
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

        using var window = Window.Open(hidden: screenshot, capFrameRate: !screenshot, out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            Close(world);
            return 1;
        }

        try
        {
            world.Device.Vibrated += window.Renderer.Shake;
            launch(world, o.Level);
            if (screenshot) return RunScreenshot(window, world, o);
            RunInteractive(window, world, ctx);
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"shadowline: stopped by an error: {e.Message}");
            LogTrace(e);
            return 1;
        }
        finally { Close(world); }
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

    private static void RunInteractive(Window window, World world, DesktopContext ctx)
    {
        // Ctrl+C or a polite kill closes like the window's close button: the world is disposed and saved.
        bool stop = false;
        void Stop(PosixSignalContext c) { c.Cancel = true; stop = true; }
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        while (!stop && !Raylib.WindowShouldClose())
        {
            window.HandleKeys(ctx.Signals);
            world.Input.ReportKeys(window.MenuKeys());
            world.SetFocus(Raylib.IsWindowFocused());
            world.Input.Report(window.PrimaryHeld(), window.PointerReference());
            world.Step(Raylib.GetFrameTime());
            window.RenderFrame(world, Raylib.GetFrameTime());
            if (window.TakeScreenshotRequest())
            {
                var path = Path.Combine(ctx.DataDir, DesktopPaths.ScreenshotName(DateTime.Now));
                if (window.SaveFrame(path)) Log.Info($"Screenshot saved to {path}");
            }
            window.Present();
        }
    }

    private static int RunScreenshot(Window window, World world, DesktopOptions o)
    {
        var centre = new Vector2(RectLayout.ReferenceWidth / 2f, RectLayout.ReferenceHeight / 2f);
        if (o.Realtime) Raylib.SetTargetFPS(60);
        for (int i = 0; i < o.Frames; i++)
        {
            world.Input.Report(o.Hold, centre);
            world.Step(FixedDelta);
            window.RenderFrame(world, FixedDelta);
            window.Present();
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
