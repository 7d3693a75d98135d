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
        Analytics = ctx => AnalyticsReport.Print(ctx.DataDir, Console.Out),
        Autoplay = RunAutoplay,
        Shots = ShotSheet.Run,
        Tour = Tour.Run,
        Soak = RunSoak,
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
        GameBoot.Launch(world, level);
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
            ctx.Signals.PauseRequested += () =>
            {
                if (AdCard.IsShowing(world)) { AdCard.CloseShowing(world); return; }
                if (Loader.Instance.Exists()) Loader.Instance.TogglePause();
            };
            return world;
        }
        catch
        {
            (prefs as IDisposable)?.Dispose();
            throw;
        }
    }

    /// <summary>The daily-reward calendar in the data folder, on --today's date if given. A screenshot run keeps
    /// it closed unless --today asks for it, so level pictures show the level.</summary>
    internal static LocalDailyRewardCalendar Calendar(DesktopContext ctx)
    {
        var o = ctx.Options;
        Func<DateOnly>? today = o.Today is DateOnly d ? () => d : null;
        return new LocalDailyRewardCalendar(DailyRewards.Days, ctx.DataDir, today, opensOnLaunch: o.ScreenshotPath is null || o.Today is not null);
    }

    internal static HouseAdOptions AdOptions(DesktopOptions o) =>
        new() { Enabled = o.AdsOn, Fill = o.AdFill, LatencySeconds = o.AdLatency };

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

    /// <summary>Autoplay plays on a fresh store unless a data folder was named: it must not touch the player's save.</summary>
    private static int RunAutoplay(DesktopContext ctx)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false; // its lines are the report; the game's debug lines stay out of it
        try { return Autoplay.Run(ctx.Options.ToAutoplay(), Console.Out); }
        finally { Log.ToConsole = console; }
    }
}
