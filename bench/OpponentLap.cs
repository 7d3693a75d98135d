using Shadowline.Engine;
using Shadowline.Game;
using Shadowline.Game.Tools;

namespace Shadowline.Bench;

/// <summary>The first lap of a level with watchers, shooting guards or bosses, played by autoplay's pilot.</summary>
internal static class OpponentLap
{
    public static void Play(World world, Movementtest hero, float until)
    {
        if (world.FindComponent<POVDetection>() is null && world.FindComponent<ShootScript>() is null
            && world.FindComponent<Boss>() is null && world.FindComponent<Boss14>() is null) return;
        var pilot = new Autoplay.Pilot(new HeadlessHost(world, Autoplay.FrameDelta));
        for (int i = 0; i < 60 * 300 && hero.distanceTravelled < until; i++)
            if (pilot.Frame() is { won: false } outcome)
                throw new InvalidOperationException($"the first lap of the level failed: {outcome.text}");
        // The pilot let go at times; the walk from here on is held.
        hero.isMovable = true;
    }
}
