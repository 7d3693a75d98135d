// The run loop: builds the world, opens the window, then plays interactively or renders a screenshot run.
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shadowline.Engine;
using Shadowline.Game;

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
            var host = new DesktopHost(world.Preferences, ctx.Signals);
            world.Services.Set<IWindowHost>(host);
            world.Device.Vibrated += () => { if (host.Settings.screenShake) window.Renderer.Shake(); };
            launch(world, o.Level);
            if (screenshot) return RunScreenshot(window, world, o, host);
            Window.Place(host.Settings);
            RunInteractive(window, world, ctx, host);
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

    private static void RunInteractive(Window window, World world, DesktopContext ctx, DesktopHost host)
    {
        // Ctrl+C or a polite kill closes like the window's close button: the world is disposed and saved.
        bool stop = false;
        void Stop(PosixSignalContext c) { c.Cancel = true; stop = true; }
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        // A window manager may hand a new window its focus a few frames late; only a focus the window
        // has had and then lost pauses the game.
        bool everFocused = false;
        while (!stop && !host.QuitRequested && !Raylib.WindowShouldClose())
        {
            host.HandleKeys(world);
            // Letter shortcuts always; arrows and Enter go to the focused button once there is one.
            var keys = window.MenuKeys();
            if (world.Ui.Focused is not null) keys &= ~(UiKey.Enter | UiKey.Left | UiKey.Right | UiKey.Up | UiKey.Down);
            world.Input.ReportKeys(keys);
            bool focused = Raylib.IsWindowFocused();
            everFocused |= focused;
            if (everFocused) world.SetFocus(focused);
            window.ReportPointerEvents(world.Input);
            world.Input.Report(host.WalkHeld(), window.PointerReference());
            world.Step(Raylib.GetFrameTime());
            window.Ui.TextScale = host.Settings.uiScale;
            window.Renderer.Palette = host.Settings.palette;
            window.RenderFrame(world, Raylib.GetFrameTime());
            if (host.TakeScreenshotRequest())
            {
                var path = Path.Combine(ctx.DataDir, DesktopPaths.ScreenshotName(DateTime.Now));
                if (window.SaveFrame(path)) Log.Info($"Screenshot saved to {path}");
            }
            window.Present();
        }
        Window.Remember(host.Settings);
    }

    private static int RunScreenshot(Window window, World world, DesktopOptions o, DesktopHost host)
    {
        window.Ui.TextScale = host.Settings.uiScale;
        window.Renderer.Palette = host.Settings.palette;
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
