using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tools;

/// <summary>
/// Plays one fixed camera shot of a loaded level the way the game plays it: the hero walks up to the
/// volume, the volume's own response moves the view, and the shot runs its course. Used by the
/// contact sheet and by the level tests, so both look at the same picture.
/// </summary>
public static class ShotTakes
{
    public const float FrameDelta = 1f / 60f;

    /// <summary>The first path distance at which the hero's body (radius 0.35, 1.8 tall) reaches the volume's bounds, or null.</summary>
    public static float? MeetingDistance(BezierPath path, Collider volume)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(volume);
        var (min, max) = volume.bounds;
        const float radius = 0.35f, height = 1.8f;
        for (float d = 0; d <= path.length; d += 0.02f)
        {
            var p = path.GetPointAtDistance(d);
            if (p.X > min.X - radius && p.X < max.X + radius && p.Z > min.Z - radius && p.Z < max.Z + radius
                && p.Y < max.Y && p.Y + height > min.Y)
                return d;
        }
        return null;
    }

    /// <summary>
    /// Puts the hero just short of <paramref name="volume"/>, lets the follow camera settle, steps it in
    /// and runs the shot; with <paramref name="leave"/> the hero then leaves the volume and its exit
    /// response runs too. Guards stand still and cannot touch the hero, so nothing spoils the picture.
    /// Returns why it could not, or null.
    /// </summary>
    public static string? Play(World world, Collider volume, FixedShot shot, bool leave = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(volume);
        var hero = world.FindComponent<Movementtest>();
        if (hero is null || !hero.walkPath.Exists()) return "no hero with a path";
        float? meet = MeetingDistance(hero.walkPath!, volume);
        if (meet is null) return "the hero's path never meets this volume";

        // One press in mid-screen first, as a player's first hold: the menu overlay fades away as in play.
        world.Input.Report(true, HeadlessHost.Centre);
        world.Step(FrameDelta);
        world.Input.Report(false, HeadlessHost.Centre);
        hero.immortality = true;
        RunActions.SetAllGuardsMovable(world, false);
        hero.distanceTravelled = MathF.Max(0, meet.Value - 0.3f);
        Steps(world, 1.5f); // the follow camera settles behind the hero
        hero.distanceTravelled = meet.Value + 0.05f;
        Steps(world, MathF.Max(shot.MoveSeconds, shot.TurnSeconds) + 0.2f);
        if (leave)
        {
            hero.OnTriggerExit(volume);
            Steps(world, 2.2f);
        }
        return null;
    }

    /// <summary>Where the view camera's centre line meets the ground (y = 0), or null when it looks level or up.</summary>
    public static Vector3? GroundPoint(Transform camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var f = camera.forward;
        if (f.Y > -1e-4f) return null;
        return camera.position + f * (-camera.position.Y / f.Y);
    }

    private static void Steps(World world, float seconds)
    {
        for (float t = 0; t < seconds; t += FrameDelta) world.Step(FrameDelta);
    }
}
