using System.Globalization;

namespace Shadowline.Bench;

/// <summary>
/// Every level of the campaign, one after another, as the level benchmark plays each: each level's
/// frame cost and allocation, then the heaviest level and the most any level allocates. Goals: no
/// bytes in any level, and the heaviest frame under 1% of a 60 Hz frame (167 µs).
/// </summary>
internal static class LevelsBench
{
    private const int Frames = 20_000;
    private const double GoalUs = 167;

    public static void Run(string[] args)
    {
        int frames = Frames;
        if (args.Length > 0 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 100))
        {
            Console.Error.WriteLine($"levels benchmark: the frame count per level is a whole number, 100 or more, got '{args[0]}'");
            return;
        }
        int heaviest = 0;
        double heaviestUs = 0, mostAlloc = 0;
        for (int level = 1; level <= 26; level++)
        {
            var (us, alloc, walking) = LevelBench.Measure(level, frames, 1.0);
            string n = level.ToString(CultureInfo.InvariantCulture);
            Console.WriteLine($"level_{n}_frame_us={us.ToString("0.0", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"level_{n}_alloc_bytes={alloc.ToString("0.0", CultureInfo.InvariantCulture)}");
            if (!walking) Console.Error.WriteLine($"levels benchmark: in level {n} the hero was not walking at the end; its figures are not of a walk");
            if (us > heaviestUs) (heaviest, heaviestUs) = (level, us);
            mostAlloc = Math.Max(mostAlloc, alloc);
        }
        Console.WriteLine($"heaviest_level={heaviest.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine($"heaviest_level_frame_us={heaviestUs.ToString("0.0", CultureInfo.InvariantCulture)} (goal < {GoalUs.ToString(CultureInfo.InvariantCulture)})");
        Console.WriteLine($"max_level_alloc_bytes={mostAlloc.ToString("0.0", CultureInfo.InvariantCulture)} (goal 0)");
    }
}
