// The render benchmark (--bench-render): frame rate and allocation of the stress and empty scenes, measured in turns.
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Shadowline.Engine;

namespace Shadowline.Desktop;

internal static partial class DesktopApp
{
    /// <summary>Renders the stress scene and an empty one (and, with --level, that level while walking), printing the median frame rate and bytes allocated per frame.</summary>
    public static int RunBench(DesktopContext ctx, int frames, GameBootstrap? game = null)
    {
        using var window = Window.Open(hidden: false, capFrameRate: false, out var error, ctx.Options.SwapOnly);
        if (window is null) { Console.Error.WriteLine(error); return 1; }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow); // at its first size, so the figures stay comparable
        if (ctx.Options.BenchWindow is var (w, h)) Resize(w, h);
        var scenes = new List<BenchScene>(3);
        try
        {
            scenes.Add(FixtureBench(window, ctx, "stress"));
            scenes.Add(FixtureBench(window, ctx, "empty"));
            if (ctx.Options.Level is int level && game is not null) scenes.Add(LevelBench(window, ctx, game, level));
            MeasureInRounds(window, scenes, frames);
        }
        finally { foreach (var s in scenes) s.World.Dispose(); }

        var (frameW, frameH) = window.FramePixels;
        Console.Out.WriteLine($"render_frames={frames}");
        Console.Out.WriteLine($"render_window_pixels={Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
        Console.Out.WriteLine($"render_frame_pixels={frameW}x{frameH}");
        Print(scenes[0], "");
        Print(scenes[1], "_empty", counts: false);
        if (scenes.Count > 2)
        {
            Console.Out.WriteLine($"render_level={ctx.Options.Level}");
            Print(scenes[2], "_level");
        }
        return 0;
    }

    /// <summary>Makes the window <paramref name="w"/>×<paramref name="h"/> points and waits (a second at most) until it says so.</summary>
    private static void Resize(int w, int h)
    {
        Raylib.SetWindowSize(w, h);
        var clock = Stopwatch.StartNew();
        while ((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (w, h) && clock.ElapsedMilliseconds < 1000)
        {
            Thread.Sleep(5);
            Raylib.PollInputEvents(); // where the window hears its new size
        }
        if ((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (w, h))
            Console.Error.WriteLine($"shadowline: the window stayed {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} instead of {w}x{h}; measuring at that size");
    }

    /// <summary>One scene's figures, each key ending in <paramref name="suffix"/>; the draw counts only with <paramref name="counts"/>.</summary>
    private static void Print(BenchScene s, string suffix, bool counts = true)
    {
        if (counts)
        {
            Console.Out.WriteLine($"render_draws{suffix}={s.Draws}");
            Console.Out.WriteLine($"render_gl_draws{suffix}={s.Gl.Draws}");
            Console.Out.WriteLine($"render_triangles{suffix}={s.Gl.Triangles}");
            Console.Out.WriteLine($"render_culled{suffix}={s.Gl.Culled}");
            Console.Out.WriteLine($"render_ui_elements{suffix}={s.Elements}");
        }
        Console.Out.WriteLine($"render_fps{suffix}={s.Fps:F1}");
        Console.Out.WriteLine($"render_alloc_bytes{suffix}={s.AllocPerFrame:F1}");
        Console.Out.WriteLine($"render_submit_us{suffix}={s.SubmitUs:F0}");
        Console.Out.WriteLine($"render_present_us{suffix}={s.PresentUs:F0}");
        Console.Out.WriteLine($"render_cpu_us{suffix}={s.CpuUs:F0}");
    }

    private static BenchScene FixtureBench(Window window, DesktopContext ctx, string scene)
    {
        var world = FixtureScenes.CreateWorld(scene);
        try
        {
            Prepare(world, ctx);
            world.Scenes.LoadNow(0);
            var centre = new Vector2(540, 960);
            void Step()
            {
                world.Input.Report(false, centre);
                world.Step(FixedDelta);
            }
            var bench = new BenchScene(world, Step);
            bench.WarmUp(window, 30); // uploads, list growth, shader warm-up
            return bench;
        }
        catch { world.Dispose(); throw; }
    }

    // Frames per scene in a round; the scenes take turns, so a machine that slows down or speeds up
    // while the benchmark runs weighs on every scene alike and the ratios between them hold.
    private const int RoundFrames = 100;
    // Drawn unmeasured after each change of scene: the frames a switch itself costs (the UI layer redrawn).
    private const int SettleFrames = 5;

    private static void MeasureInRounds(Window window, List<BenchScene> scenes, int frames)
    {
        foreach (var s in scenes) s.Reserve(frames);
        for (int done = 0; done < frames; done += RoundFrames)
            foreach (var s in scenes)
            {
                s.WarmUp(window, SettleFrames);
                s.Measure(window, Math.Min(RoundFrames, frames - done));
            }
    }

    /// <summary>
    /// One scene of the benchmark and what was measured of it so far. Each frame is its step, then the world and UI
    /// drawn into the frame (submit) and the frame shown (present, which waits for what the driver still has to
    /// draw); the figures are the medians of those, the bytes allocated per measured frame, and the last measured
    /// frame's draws, GL calls and UI elements.
    /// </summary>
    private sealed class BenchScene(World world, Action step)
    {
        public World World { get; } = world;
        private double[] _times = [], _submit = [], _present = [];
        private int _count;
        private long _allocated;
        private TimeSpan _cpu;

        public int Draws { get; private set; }
        public int Elements { get; private set; }
        public Rendering.DrawStats Gl { get; private set; }
        public double Fps => 1.0 / Median(_times);
        public double SubmitUs => Median(_submit);
        public double PresentUs => Median(_present);
        /// <summary>CPU time of the whole process per frame, its threads together: with software GL mostly the driver's rasterising.</summary>
        public double CpuUs => _count == 0 ? 0 : _cpu.TotalMicroseconds / _count;
        public double AllocPerFrame => _count == 0 ? 0 : _allocated / (double)_count;

        public void Reserve(int frames) => (_times, _submit, _present) = (new double[frames], new double[frames], new double[frames]);

        public void WarmUp(Window window, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                step();
                window.RenderFrame(World, FixedDelta);
                window.Present();
            }
        }

        public void Measure(Window window, int frames)
        {
            var cpuBefore = Environment.CpuUsage.TotalTime;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++, _count++)
            {
                long t0 = Stopwatch.GetTimestamp();
                step();
                long t1 = Stopwatch.GetTimestamp();
                window.RenderFrame(World, FixedDelta);
                long t2 = Stopwatch.GetTimestamp();
                window.Present();
                long t3 = Stopwatch.GetTimestamp();
                _times[_count] = Stopwatch.GetElapsedTime(t0, t3).TotalSeconds;
                _submit[_count] = Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds;
                _present[_count] = Stopwatch.GetElapsedTime(t2, t3).TotalMicroseconds;
            }
            _allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            _cpu += Environment.CpuUsage.TotalTime - cpuBefore;
            Draws = window.Renderer.LastDrawCount;
            Elements = window.Ui.LastElementCount;
            Gl = window.Renderer.LastStats;
        }

        private double Median(double[] values)
        {
            if (_count == 0) return double.NaN;
            var sorted = values[.._count];
            Array.Sort(sorted);
            return sorted[_count / 2];
        }
    }
}
