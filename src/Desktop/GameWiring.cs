using Shadowline.Engine;
using Shadowline.Game;
using Shadowline.Game.Tools;

namespace Shadowline.Desktop;

/// <summary>Builds the real game for the window and the commands: content from disk, the save file, local analytics, the audio device.</summary>
internal static class GameWiring
{
    public static readonly GameBootstrap Bootstrap = new()
    {
        CreateWorld = CreateWorld,
        Launch = LaunchWithSound,
        Validate = Validate,
        Analytics = RunAnalytics,
        Autoplay = RunAutoplay,
        Shots = ShotSheet.Run,
        Tour = Tour.Run,
        Rims = RimContrast.Run,
        Soak = RunSoak,
        Replay = RunReplayCommand,
        Replays = ReplayWiring.Hooks,
    };

    private static int RunSoak(DesktopContext ctx)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false; // the key=value lines are the report
        try { return Soak.Run(ctx.Options.ToSoak(), Console.Out); }
        finally { Log.ToConsole = console; }
    }

    /// <summary>The window is up: the audio device is opened now, after it, as the window library
    /// expects (and a run that never gets a window never looks for one), then the game starts.</summary>
    private static void LaunchWithSound(World world, int? level)
    {
        GameAudio.Use(world, RaylibAudio.Open(Path.Combine(ContentPaths.Find(), "sounds")));
        StartupClock.Mark("audio");
        GameBoot.LaunchInto(world, level);
    }

    private static World CreateWorld(DesktopContext ctx)
    {
        var buildList = GameContent.LoadBuildList();
        var prefs = ctx.OpenPreferences();
        try
        {
            var services = GameServices.Defaults(ctx.DataDir) with
            {
                Calendar = Calendar(ctx),
                AdNetwork = GameServices.HouseAds(AdOptions(ctx.Options)),
                AdUnits = AdUnitSettings.Load(ContentPaths.Find()),
            };
            var world = GameBoot.CreateWorld(buildList, prefs, services);
            // Esc closes an ad card when one is up (if its close is allowed yet); otherwise it pauses.
            ctx.Signals.PauseRequested += () => Replays.Pause(world);
            return world;
        }
        catch
        {
            (prefs as IDisposable)?.Dispose();
            throw;
        }
    }

    /// <summary>The daily-reward calendar in the data folder, on --today's date if given. A screenshot or render
    /// benchmark run keeps it closed unless --today asks for it, so level pictures and timings are of the level
    /// in play, not of a level stopped under the panel.</summary>
    internal static LocalDailyRewardCalendar Calendar(DesktopContext ctx)
    {
        var o = ctx.Options;
        Func<DateOnly>? today = o.Today is DateOnly d ? () => d : null;
        return new LocalDailyRewardCalendar(DailyRewards.Days, ctx.DataDir, today, opensOnLaunch: (o.ScreenshotPath is null && o.BenchRenderFrames is null) || o.Today is not null);
    }

    // The latency goes by the world's clock, so every run in the window can be replayed (the crash report's too).
    internal static HouseAdOptions AdOptions(DesktopOptions o) =>
        new() { Enabled = o.AdsOn, Fill = o.AdFill, LatencySeconds = o.AdLatency, WorldClock = true };

    /// <summary>Loads every scene of the build list headless; exit code 1 when any has an error.</summary>
    private static int Validate(DesktopContext ctx)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false; // the validator prints its own lines
        try
        {
            return GameContent.Validate(Console.Out) == 0 ? 0 : 1;
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine($"shadowline: {e.Message}");
            return 1;
        }
        finally { Log.ToConsole = console; }
    }

    /// <summary>The tutorial is scene "26" but reports as level number 0: a start by its scene name is the tutorial's.</summary>
    internal static readonly IReadOnlyDictionary<string, string> FunnelAliases =
        new Dictionary<string, string> { ["Level_" + Loader.FirstLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)] = AnalyticsFunnel.Tutorial };

    /// <summary>analytics [--png FILE]: the funnel as text, and as a chart when asked.</summary>
    private static int RunAnalytics(DesktopContext ctx)
    {
        int code = AnalyticsReport.Print(ctx.DataDir, Console.Out, FunnelAliases);
        if (code != 0 || ctx.Options.PngPath is not { } png) return code;
        var funnel = AnalyticsReport.Funnel(ctx.DataDir, out var problem, FunnelAliases);
        if (funnel is null || !FunnelChart.Write(funnel, png, out problem))
        {
            Console.Error.WriteLine($"shadowline: {problem}");
            return 1;
        }
        Console.Out.WriteLine($"shadowline: funnel chart saved to {Path.GetFullPath(png)}");
        return 0;
    }

    /// <summary>replay FILE: plays the file headless like the window would (a component fault is logged and
    /// the run goes on), prints the hash and whether it matches; exit 1 when it differs or cannot be played.</summary>
    private static int RunReplayCommand(DesktopContext ctx)
    {
        Recording r;
        try { r = ReplayFile.Read(ctx.Options.ReplayPath!); }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"shadowline: {e.Message}");
            return 1;
        }
        bool console = Log.ToConsole;
        Log.ToConsole = false; // the game's debug lines stay out of the verdict
        int frame = 0;
        try
        {
            using var world = ReplayWiring.Hooks.CreateWorld(r);
            world.CatchComponentErrors = true;
            Replays.Launch(world, r);
            string hash = Replays.Play(world, r, () => frame++);
            Console.Out.WriteLine(Replays.Verdict(r, hash, out bool ok));
            if (world.ErrorCount > 0) Console.Out.WriteLine($"shadowline: {world.ErrorCount} component error(s) during the replay; see the log");
            return ok ? 0 : 1;
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"shadowline: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A replay of a crash ends in it: say where, in one line.
            Console.Error.WriteLine($"shadowline: the replay stopped at frame {frame} of {r.Frames.Count} by an error: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        finally { Log.ToConsole = console; }
    }

    /// <summary>Autoplay plays on a fresh store unless a data folder was named: it must not touch the player's save.</summary>
    private static int RunAutoplay(DesktopContext ctx)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false; // its lines are the report; the game's debug lines stay out of it
        try { return Autoplay.Run(ctx.Options.ToAutoplay(), Console.Out); }
        finally { Log.ToConsole = console; }
    }
}
