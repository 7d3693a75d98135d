using System.Globalization;
using System.Numerics;
using Shadowline.Engine;
using Shadowline.Game;
using Shadowline.Game.Tools;

namespace Shadowline.Bench;

/// <summary>
/// One real level, headless, with the pointer held: the cost and the allocation of a frame of play.
/// The level is started from launch on an empty in-memory store. The hero is made immortal (a
/// guard's touch is ignored) and, just before the exit, its walk is wound back to the start, so the
/// run never ends, and its walking speed starts over each lap: every measured frame is a walking frame with the guards patrolling, the camera
/// following, the labels refreshed and the trigger pass running. Stops along the way (level 2's
/// choice stop) are over before the measurement begins.
/// </summary>
internal static class LevelBench
{
    private const float Frame = 1f / 60f;
    private const int Frames = 60_000;

    public static void Run(string[] args)
    {
        int level = 2;
        if (args.Length > 0 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out level) || level < 1 || level > 26))
        {
            Console.Error.WriteLine($"level benchmark: the level is a build index from 1 to 26, got '{args[0]}'");
            return;
        }

        Log.ToConsole = false;
        using var host = new HeadlessHost(GameContent.CreateWorld(new MemoryPreferences(), GameServices.Defaults()), Frame);
        var world = host.World;
        GameBoot.Launch(world, level);
        host.Step();
        var hero = world.FindComponent<Movementtest>()
            ?? throw new InvalidOperationException($"Level {level} has no hero.");
        hero.immortality = true;
        float rewindAt = ExitDistance(world, hero) - 2.5f;
        // Where opponents stand, the first lap is played as a player would (waiting for cones, shooting
        // guards from behind); the measured laps then walk past what that lap left standing.
        OpponentLap.Play(world, hero, rewindAt);
        host.Hold(true, HeadlessHost.Centre);

        void Step()
        {
            if (hero.distanceTravelled > rewindAt)
            {
                // Back to the start at the walking speed a fresh hold begins with (holding speeds it up).
                hero.distanceTravelled = 0;
                hero.speed = Loader.Instance!.moveSpeed;
            }
            host.Step();
        }

        Measure.WarmUp(Step, 3.0);
        var (us, alloc) = Measure.Loop(Frames, Step);
        if (hero.IsDead || !hero.isMovable) Console.Error.WriteLine("level benchmark: the hero was not walking at the end; the figures are not of a walk");
        Console.WriteLine($"level_frame_us={us.ToString("0.0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"level_alloc_bytes={alloc.ToString("0.0", CultureInfo.InvariantCulture)}");
    }

    /// <summary>How far along the hero's path the exit stands.</summary>
    private static float ExitDistance(World world, Movementtest hero)
    {
        var path = hero.walkPath ?? throw new InvalidOperationException("The hero has no walk path.");
        var exit = world.FindWithTag(Tags.Exit)?.transform.position ?? path.GetPointAtDistance(path.length);
        float best = path.length, gap = float.MaxValue;
        for (float d = 0; d < path.length; d += 0.1f)
        {
            var p = path.GetPointAtDistance(d);
            float g = new Vector2(p.X - exit.X, p.Z - exit.Z).LengthSquared();
            if (g < gap) { gap = g; best = d; }
        }
        return best;
    }
}
