// The render benchmark (--bench-render): frame rate and allocation of the stress and empty scenes.
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Shadowline.Engine;

namespace Shadowline.Desktop;

internal static partial class DesktopApp
{
    /// <summary>Renders the stress scene and then an empty one (and, with --level, that level while walking), printing the median frame rate and bytes allocated per frame.</summary>
    public static int RunBench(DesktopContext ctx, int frames, GameBootstrap? game = null)
    {
        using var window = Window.Open(hidden: false, capFrameRate: false, out var error);
        if (window is null) { Console.Error.WriteLine(error); return 1; }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow); // at its first size, so the figures stay comparable
        var (fps, alloc, draws, elements, submitUs, presentUs) = MeasureScene(window, ctx, "stress", frames);
        var gl = window.Renderer.LastStats;
        var (fpsEmpty, allocEmpty, _, _, submitUsEmpty, presentUsEmpty) = MeasureScene(window, ctx, "empty", frames);
        var (frameW, frameH) = window.FramePixels;
        Console.Out.WriteLine($"render_frames={frames}");
        Console.Out.WriteLine($"render_frame_pixels={frameW}x{frameH}");
        Console.Out.WriteLine($"render_draws={draws}");
        Console.Out.WriteLine($"render_gl_draws={gl.Draws}");
        Console.Out.WriteLine($"render_triangles={gl.Triangles}");
        Console.Out.WriteLine($"render_culled={gl.Culled}");
        Console.Out.WriteLine($"render_ui_elements={elements}");
        Console.Out.WriteLine($"render_fps={fps:F1}");
        Console.Out.WriteLine($"render_alloc_bytes={alloc:F1}");
        Console.Out.WriteLine($"render_fps_empty={fpsEmpty:F1}");
        Console.Out.WriteLine($"render_alloc_bytes_empty={allocEmpty:F1}");
        Console.Out.WriteLine($"render_submit_us={submitUs:F0}");
        Console.Out.WriteLine($"render_present_us={presentUs:F0}");
        Console.Out.WriteLine($"render_submit_us_empty={submitUsEmpty:F0}");
        Console.Out.WriteLine($"render_present_us_empty={presentUsEmpty:F0}");
        if (ctx.Options.Level is int level && game is not null)
        {
            var (fpsLevel, allocLevel, drawsLevel, elementsLevel, submitUsLevel, presentUsLevel) = MeasureLevel(window, ctx, game, level, frames);
            var glLevel = window.Renderer.LastStats;
            Console.Out.WriteLine($"render_level={level}");
            Console.Out.WriteLine($"render_draws_level={drawsLevel}");
            Console.Out.WriteLine($"render_gl_draws_level={glLevel.Draws}");
            Console.Out.WriteLine($"render_triangles_level={glLevel.Triangles}");
            Console.Out.WriteLine($"render_culled_level={glLevel.Culled}");
            Console.Out.WriteLine($"render_ui_elements_level={elementsLevel}");
            Console.Out.WriteLine($"render_fps_level={fpsLevel:F1}");
            Console.Out.WriteLine($"render_alloc_bytes_level={allocLevel:F1}");
            Console.Out.WriteLine($"render_submit_us_level={submitUsLevel:F0}");
            Console.Out.WriteLine($"render_present_us_level={presentUsLevel:F0}");
        }
        return 0;
    }

    private static Measured MeasureScene(Window window, DesktopContext ctx, string scene, int frames)
    {
        var world = FixtureScenes.CreateWorld(scene);
        Prepare(world, ctx);
        world.Scenes.LoadNow(0);
        try
        {
            var centre = new Vector2(540, 960);
            void Step()
            {
                world.Input.Report(false, centre);
                world.Step(FixedDelta);
            }
            return MeasureFrames(window, world, Step, warmUp: 30, frames); // uploads, list growth, shader warm-up
        }
        finally { world.Dispose(); }
    }

    /// <summary>Runs <paramref name="warmUp"/> frames, then times <paramref name="frames"/> more: the median's frame rate,
    /// the bytes allocated per frame, and the last frame's draw and UI element counts. Each frame is <paramref name="step"/>,
    /// then the world and UI drawn into the frame (submit) and the frame shown (present, which waits for what the driver
    /// still has to draw), with the medians of those two in microseconds.</summary>
    private static Measured MeasureFrames(Window window, World world, Action step, int warmUp, int frames)
    {
        for (int i = 0; i < warmUp; i++)
        {
            step();
            window.RenderFrame(world, FixedDelta);
            window.Present();
        }
        var times = new double[frames];
        var submit = new double[frames];
        var present = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            long t1 = Stopwatch.GetTimestamp();
            window.RenderFrame(world, FixedDelta);
            long t2 = Stopwatch.GetTimestamp();
            window.Present();
            long t3 = Stopwatch.GetTimestamp();
            times[i] = Stopwatch.GetElapsedTime(t0, t3).TotalSeconds;
            submit[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds;
            present[i] = Stopwatch.GetElapsedTime(t2, t3).TotalMicroseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Array.Sort(submit);
        Array.Sort(present);
        return new Measured(1.0 / times[frames / 2], allocated / (double)frames, window.Renderer.LastDrawCount, window.Ui.LastElementCount, submit[frames / 2], present[frames / 2]);
    }

    /// <summary>One measured scene: median frame rate, bytes allocated per frame, the last frame's draws and UI elements,
    /// and the median microseconds drawing a frame and showing it.</summary>
    private readonly record struct Measured(double Fps, double Alloc, int Draws, int Elements, double SubmitUs, double PresentUs);
}
