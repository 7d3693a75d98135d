// The start of the tools that draw real scenes off screen (tour, rims): content, a hidden window and a world
// on a store of its own, so a tool never touches the player's progress.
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

        var window = DesktopApp.Window.Open(hidden: true, capFrameRate: false, out var error);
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
}
