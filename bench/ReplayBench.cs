using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Bench;

/// <summary>
/// The window's 60 s input ring: the cost of keeping one frame and the bytes it allocates once full;
/// then a recorded run of the first level played back headless, start to hash.
/// </summary>
internal static class ReplayBench
{
    public static void Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var tape = InputTape.LastSeconds(60);
        var frame = new InputFrame(1f / 60f, true, new Vector2(540, 960), UiKey.None, FrameSignals.Focused);
        for (int i = 0; i < 10_000; i++) tape.Add(frame); // full and wrapping
        const int Adds = 5_000_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Adds; i++) tape.Add(frame);
        double ns = Stopwatch.GetElapsedTime(t0).TotalNanoseconds / Adds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"tape_add_ns={ns.ToString("0.0", inv)}");
        Console.WriteLine($"tape_alloc_bytes={bytes.ToString(inv)}");

        // Ten seconds of walking on level 1 from an empty save.
        var frames = new InputFrame[600];
        for (int i = 0; i < frames.Length; i++) frames[i] = frame with { Held = i > 30 };
        var recording = new Recording { Level = 1, Today = new DateOnly(2026, 12, 23), Frames = frames };
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Replays.PlayFile(recording); // warm
            var times = new List<double>();
            string hash = "";
            for (int i = 0; i < 5; i++)
            {
                long s = Stopwatch.GetTimestamp();
                hash = Replays.PlayFile(recording);
                times.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds);
            }
            Console.WriteLine($"replay_level_ms={Measure.Median(times).ToString("0.0", inv)}");
            Console.WriteLine($"replay_hash={hash}");
        }
        finally { Log.ToConsole = console; }
    }
}
