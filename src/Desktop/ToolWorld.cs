// The start of the tools that draw real scenes off screen (tour, rims): content, a hidden window and a world
// on a store of its own, so a tool never touches the player's progress.
using System.Numerics;
using Shadowline.Engine;
using Shadowline.Game;
using Shadowline.Game.Tools;

namespace Shadowline.Desktop;

internal static class ToolWorld
{
    /// <summary>What a tool works with: the window, the world, the build list it loaded and the world's own store.</summary>
    public readonly record struct Opened(DesktopApp.Window Window, World World, BuildList List, MemoryPreferences Prefs);

    /// <summary>The hidden window and the world for <paramref name="tool"/>, or null after one line naming what failed.</summary>
    public static Opened? Open(DesktopContext ctx, string tool)
    {
        BuildList list;
        AdUnitSettings units;
        try { (list, units) = GameContent.Load(); }
        catch (Exception e) when (GameContent.IsContentFault(e))
        {
            Console.Error.WriteLine($"shadowline: {tool}: cannot read the content: {e.Message}");
            return null;
        }

        var window = DesktopApp.Window.Open(hidden: true, capFrameRate: false, out var error, ctx.Options.SwapOnly);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return null;
        }

        var prefs = new MemoryPreferences();
        var world = GameBoot.CreateWorld(list, prefs, GameServices.Defaults() with { AdUnits = units });
        world.CatchComponentErrors = true;
        world.Services.Set(ctx.Signals);
        return new Opened(window, world, list, prefs);
    }

    /// <summary>Frames a tool lets pass after placing the hero: past the menu overlay's half-second fade after the first hold.</summary>
    private const int SettleFrames = 40;

    /// <summary>One frame, the pointer held or not at the middle of the view.</summary>
    public static void Step(World world, bool held = false)
    {
        world.Input.Report(held, new Vector2(RectLayout.ReferenceWidth / 2f, RectLayout.ReferenceHeight / 2f));
        world.Step(DesktopApp.FixedDelta);
    }

    /// <summary>Loads scene <paramref name="index"/> and steps into it; throws when it did not load.</summary>
    public static void Load(World world, int index, string what = "scene")
    {
        world.Scenes.LoadScene(index);
        Step(world);
        if (world.Scenes.activeSceneIndex != index) throw new InvalidOperationException($"{what} {index} did not load (the log says why)");
    }

    /// <summary>Puts the hero, who can no longer be caught, at <paramref name="distance"/> along its path with the camera
    /// at rest behind it, then lets the scene settle.</summary>
    public static void PlaceHero(World world, Movementtest? hero, float distance)
    {
        if (hero is not null && hero.walkPath.Exists())
        {
            hero.immortality = true;
            hero.distanceTravelled = distance;
            hero.transform.position = hero.walkPath.GetPointAtDistance(distance);
            hero.transform.rotation = hero.walkPath.GetRotationAtDistance(distance);
            SnapCamera(world);
        }
        for (int i = 0; i < SettleFrames; i++) Step(world);
    }

    /// <summary>The follow camera jumps to where it would come to rest, instead of gliding there over the first second.</summary>
    private static void SnapCamera(World world)
    {
        var follow = world.FindComponent<CameraFollow>();
        if (follow is null || !follow.isActiveAndEnabled) return;
        var target = follow.player.Exists() ? follow.player : follow.player1.Exists() ? follow.player1 : follow.player2.Exists() ? follow.player2 : null;
        if (target is null) return;
        follow.transform.position = target.position + follow.offset;
        follow.transform.LookAt(target.position, Vector3.UnitY);
    }
}
