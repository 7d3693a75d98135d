// The render benchmark (--bench-render): frame rate and allocation of the stress and empty scenes.
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Shadowline.Engine;

namespace Shadowline.Desktop;

internal static partial class DesktopApp
{
    /// <summary>Renders the stress scene and then an empty one, printing the median frame rate and bytes allocated per frame.</summary>
    public static int RunBench(DesktopContext ctx, int frames)
    {
        using var window = Window.Open(hidden: false, capFrameRate: false, out var error);
        if (window is null) { Console.Error.WriteLine(error); return 1; }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow); // at its first size, so the figures stay comparable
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
}
