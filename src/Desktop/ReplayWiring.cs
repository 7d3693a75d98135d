/*
 * Fills a table of replay callbacks by handing most calls straight to Replays, adapting only those
 * whose inputs come from the run's options or the content folder, or whose out result must become
 * a tuple.
 */
using Shadowline.Engine;
using Shadowline.Game;
using Shadowline.Game.Tools;

namespace Shadowline.Desktop;

/// <summary>The game's replays for the window and the replay command.</summary>
internal static class ReplayWiring
{
    public static readonly ReplayHooks Hooks = new()
    {
        Start = (world, ctx) =>
        {
#pragma warning disable RS0030 // the calendar's day at the start of the run, kept in the replay
            // A day given in the options wins over the local clock, so a run can be repeated under
            // the same date.
            var today = ctx.Options.Today ?? DateOnly.FromDateTime(DateTime.Now);
#pragma warning restore RS0030
            return Replays.Start(world, ctx.Options.Level, today, GameWiring.AdOptions(ctx.Options));
        },
        CreateWorld = r =>
        {
            string content = ContentPaths.Find();
            // The build list and ad unit settings are both read from the one folder found above,
            // anew for each world.
            var world = Replays.CreateWorld(r, GameContent.LoadBuildList(content), AdUnitSettings.Load(content));
            return world;
        },
        Launch = Replays.Launch,
        Hash = Replays.Hash,
        Pause = Replays.Pause,
        Fullscreen = Replays.Fullscreen,
        BindKey = Replays.BindKey,
        Verdict = (r, hash) => (Replays.Verdict(r, hash, out bool ok), ok),
    };
}

