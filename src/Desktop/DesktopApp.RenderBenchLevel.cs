// The render benchmark on a real level (--bench-render N --level L): the level as a player sees it
// while walking, in turn with the stress and empty scenes.
using System.Diagnostics;
using System.Numerics;
using Shadowline.Engine;
using Shadowline.Game;

namespace Shadowline.Desktop;

internal static partial class DesktopApp
{
    /// <summary>Walks level <paramref name="level"/> with the pointer held, as the benchmark's frames step it; the hero
    /// cannot be caught (guards' touches are ignored, watchers do not look) and goes back to the start just before
    /// the exit, so every frame is one of play with the cones, guards and labels drawn.</summary>
    private static BenchScene LevelBench(Window window, DesktopContext ctx, GameBootstrap game, int level)
    {
        var world = game.CreateWorld(ctx);
        try
        {
            game.Launch(world, level);
            var centre = new Vector2(540, 960);
            world.Input.Report(false, centre);
            world.Step(FixedDelta);
            var hero = world.FindComponent<Movementtest>();
            float rewindAt = float.PositiveInfinity;
            if (hero is not null)
            {
                hero.immortality = true;
                // A watcher's look ends the run whatever the immortality; without a target to test (its sight
                // keeps its last answer, no) the walk goes on.
                var watchers = new List<POVDetection>();
                world.FindComponents(watchers);
                foreach (var w in watchers) (w.shootpov, w.player) = (false, null);
                rewindAt = ExitAlong(world, hero) - 2.5f;
            }
            void Step()
            {
                if (hero is not null && hero.distanceTravelled > rewindAt) hero.distanceTravelled = 0;
                world.Input.Report(true, centre);
                world.Step(FixedDelta);
            }
            // One lap of play first, undrawn (a minute at most: a choice stop waits for a click): the level's
            // once-a-run moments, a door's first swing or a first shot, are then behind the measured frames.
            for (int i = 0; hero is not null && hero.distanceTravelled <= rewindAt && i < 60 * 60; i++)
            {
                world.Input.Report(true, centre);
                world.Step(FixedDelta);
            }
            // Past the menu overlay's fade, the first tweens, uploads and list growth.
            var bench = new BenchScene(world, Step);
            bench.WarmUp(window, 300);
            return bench;
        }
        catch { world.Dispose(); throw; }
    }

    /// <summary>How far along the hero's path the exit stands (the path's end when there is none).</summary>
    private static float ExitAlong(World world, Movementtest hero)
    {
        var path = hero.walkPath;
        if (!path.Exists()) return float.PositiveInfinity;
        var exit = world.FindWithTag(Tags.Exit)?.transform.position ?? path.GetPointAtDistance(path.length);
        float best = path.length, gap = float.MaxValue;
        for (float d = 0; d < path.length; d += 0.1f)
        {
            var p = path.GetPointAtDistance(d);
            float g = new Vector2(p.X - exit.X, p.Z - exit.Z).LengthSquared();
            if (g < gap) (gap, best) = (g, d);
        }
        return best;
    }
}
