using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Numerics;
using Raylib_cs;
using Shadowline.Desktop.Rendering;
using Shadowline.Desktop.UI;
using Shadowline.Engine;
using RColor = Raylib_cs.Color;

namespace Shadowline.Desktop;

/// <summary>What a run knows before it has a world: its options, data folder and the window's signals.</summary>
public sealed record DesktopContext(DesktopOptions Options, string DataDir, DesktopSignals Signals)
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
public sealed class GameBootstrap
{
    public required Func<DesktopContext, World> CreateWorld { get; init; }
    /// <summary>Loads the first scene; by default build index --level, else 0.</summary>
    public Action<World, int?> Launch { get; init; } = DesktopApp.DefaultLaunch;
    public Func<DesktopContext, int>? Validate { get; init; }
    public Func<DesktopContext, int>? Analytics { get; init; }
    public Func<DesktopContext, int>? Autoplay { get; init; }
    public Func<DesktopContext, int>? Tour { get; init; }
}

public static class DesktopApp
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

        string dataDir;
        try { dataDir = DataFolder.Prepare(o.DataDir); }
        catch (StorageException e)
        {
            Console.Error.WriteLine($"shadowline: {e.Message}");
            return 1;
        }
        var ctx = new DesktopContext(o, dataDir, new DesktopSignals());

        if (o.Command != DesktopCommand.Play)
        {
            var handler = o.Command switch
            {
                DesktopCommand.Validate => game.Validate,
                DesktopCommand.Analytics => game.Analytics,
                DesktopCommand.Tour => game.Tour,
                _ => game.Autoplay,
            };
            if (handler is null)
            {
                Console.Error.WriteLine($"shadowline: '{o.Command.ToString().ToLowerInvariant()}' is not available yet");
                return 1;
            }
            return handler(ctx);
        }

        if (o.ResetProgress)
        {
            try
            {
                int n = DesktopPaths.ResetProgress(dataDir);
                Console.Out.WriteLine(n > 0 ? $"shadowline: progress in {dataDir} reset" : $"shadowline: no saved progress in {dataDir}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"shadowline: cannot reset the progress in {dataDir}: {e.Message}");
                return 1;
            }
        }
        if (o.ScreenshotPath is null && o.BenchRenderFrames is null) Log.OpenFile(Path.Combine(dataDir, DesktopPaths.LogFile));

        if (o.BenchRenderFrames is int frames) return RunBench(ctx, frames);
        return o.Scene is null ? Run(ctx, game.CreateWorld, game.Launch) : Run(ctx, c => FixtureScenes.CreateWorld(c.Options.Scene!));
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

    /// <summary>Renders the stress scene and then an empty one, printing the median frame rate and bytes allocated per frame.</summary>
    public static int RunBench(DesktopContext ctx, int frames)
    {
        using var window = Window.Open(hidden: false, capFrameRate: false, out var error);
        if (window is null) { Console.Error.WriteLine(error); return 1; }
        var (fps, alloc, draws, elements) = MeasureScene(window, ctx, "stress", frames);
        var (fpsEmpty, allocEmpty, _, _) = MeasureScene(window, ctx, "empty", frames);
        Console.Out.WriteLine($"render_frames={frames}");
        Console.Out.WriteLine($"render_draws={draws}");
        Console.Out.WriteLine($"render_ui_elements={elements}");
        Console.Out.WriteLine($"render_fps={fps:F1}");
        Console.Out.WriteLine($"render_alloc_bytes={alloc:F1}");
        Console.Out.WriteLine($"render_fps_empty={fpsEmpty:F1}");
        Console.Out.WriteLine($"render_alloc_bytes_empty={allocEmpty:F1}");
        return 0;
    }

    private static (double fps, double alloc, int draws, int elements) MeasureScene(Window window, DesktopContext ctx, string scene, int frames)
    {
        var world = FixtureScenes.CreateWorld(scene);
        Prepare(world, ctx);
        world.Scenes.LoadNow(0);
        try
        {
            var centre = new Vector2(540, 960);
            void Frame()
            {
                world.Input.Report(false, centre);
                world.Step(FixedDelta);
                window.RenderFrame(world, FixedDelta);
                window.Present();
            }
            for (int i = 0; i < 30; i++) Frame(); // uploads, list growth, shader warm-up
            var times = new double[frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Frame();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            double median = times[frames / 2];
            return (1.0 / median, allocated / (double)frames, window.Renderer.LastDrawCount, window.Ui.LastElementCount);
        }
        finally { world.Dispose(); }
    }

    /// <summary>The native window, its portrait render texture and the drawers.</summary>
    internal sealed class Window : IDisposable
    {
        private RenderTexture2D _frame;
        private bool _screenshotRequested;
        public WorldRenderer Renderer { get; }
        public UiDrawer Ui { get; }

        private Window(RenderTexture2D frame)
        {
            _frame = frame;
            Raylib.SetTextureFilter(_frame.Texture, TextureFilter.Bilinear);
            Renderer = new WorldRenderer();
            Ui = new UiDrawer(DesktopPaths.ContentDir);
        }

        public static Window? Open(bool hidden, bool capFrameRate, out string? error)
        {
            error = WindowProblem();
            if (error is not null) return null;
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                var flags = ConfigFlags.ResizableWindow;
                if (hidden) flags |= ConfigFlags.HiddenWindow;
                if (capFrameRate) flags |= ConfigFlags.VSyncHint;
                Raylib.SetConfigFlags(flags);
                // No InitAudioDevice: the game has no sounds yet, so a machine without audio runs the same.
                Raylib.InitWindow(DefaultWindowWidth, DefaultWindowHeight, "Shadowline");
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                error = $"shadowline: the graphics library could not be loaded: {e.Message}";
                return null;
            }
            if (!Raylib.IsWindowReady())
            {
                error = "shadowline: could not open a window with OpenGL 3.3; check the graphics driver (Mesa's libgl1-mesa-dri gives software OpenGL)";
                return null;
            }
            Raylib.SetExitKey(KeyboardKey.Null); // Esc asks for the pause panel instead
            Raylib.SetWindowMinSize(DefaultWindowWidth / 2, DefaultWindowHeight / 2);
            Raylib.SetTargetFPS(capFrameRate ? Math.Max(30, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())) : 0);
            var frame = Raylib.LoadRenderTexture(FrameWidth, FrameHeight);
            if (!Raylib.IsRenderTextureValid(frame))
            {
                Raylib.CloseWindow();
                error = $"shadowline: the graphics driver cannot make a {FrameWidth}x{FrameHeight} render target";
                return null;
            }
            return new Window(frame);
        }

        public Letterbox Letterbox => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), FrameWidth, FrameHeight);

        public bool PrimaryHeld()
        {
            if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsKeyDown(KeyboardKey.Space)) return true;
            for (int pad = 0; pad < 4; pad++)
                if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)) return true;
            return false;
        }

        public Vector2 PointerReference() => Letterbox.ToReference(Raylib.GetMousePosition());

        public void HandleKeys(DesktopSignals signals)
        {
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
                Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) signals.RequestPause();
            if (Raylib.IsKeyPressed(KeyboardKey.F2)) _screenshotRequested = true;
        }

        public bool TakeScreenshotRequest()
        {
            bool r = _screenshotRequested;
            _screenshotRequested = false;
            return r;
        }

        /// <summary>Draws the world and the UI into the portrait frame.</summary>
        public void RenderFrame(World world, float realDelta)
        {
            Raylib.BeginTextureMode(_frame);
            // Colour blends as usual, but alpha adds up to opaque, so the frame never turns see-through.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Renderer.Draw(world, FrameWidth, FrameHeight, realDelta);
            Ui.Draw(world, FrameWidth, FrameHeight);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }

        /// <summary>Letterboxes the frame into the window and shows it (this also polls input).</summary>
        public void Present()
        {
            var box = Letterbox;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            // Render textures are stored bottom-up; a negative source height flips them upright.
            Raylib.DrawTexturePro(_frame.Texture, new Rectangle(0, 0, FrameWidth, -FrameHeight),
                new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, new RColor(255, 255, 255, 255));
            Raylib.EndDrawing();
        }

        /// <summary>Saves the portrait frame (not the letterboxed window) as an opaque PNG.</summary>
        public bool SaveFrame(string path)
        {
            var img = Raylib.LoadImageFromTexture(_frame.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref img);
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
                return Raylib.ExportImage(img, path);
            }
            finally { Raylib.UnloadImage(img); }
        }

        public void Dispose()
        {
            Ui.Dispose();
            Renderer.Dispose();
            Raylib.UnloadRenderTexture(_frame);
            Raylib.CloseWindow();
        }
    }
}
