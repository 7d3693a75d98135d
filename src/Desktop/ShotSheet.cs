using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Shadowline.Engine;
using Shadowline.Game;
using Shadowline.Game.Tools;
using RColor = Raylib_cs.Color;

namespace Shadowline.Desktop;

/// <summary>
/// The `shots` command: plays every fixed camera shot of every level that has one, the way the
/// game plays it (the hero walks up to the volume, the volume's own response moves the view), and
/// writes one labelled contact sheet into the data folder, so level designers can see at a glance
/// whether each shot frames what it should.
/// </summary>
internal static class ShotSheet
{
    public const string FileName = "shots.png", TileFolder = "shots";
    public const int TileWidth = 270, TileHeight = 480, LabelHeight = 34, Columns = 5;

    /// <summary>One shot to render: the level, the volume, and whether to follow it out (the "cube10" slide).</summary>
    internal readonly record struct Take(int Level, string LevelName, string Tag, GameObject Volume, FixedShot Shot, bool Leave);

    public static int Run(DesktopContext ctx)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false; // the frames run many scenes; their log lines go to the file only
        try { return Render(ctx); }
        catch (Exception e) when (e is SceneLoadException or DirectoryNotFoundException)
        {
            Console.Error.WriteLine($"shadowline: cannot read the content: {e.Message}");
            return 1;
        }
        finally { Log.ToConsole = console; }
    }

    private static int Render(DesktopContext ctx)
    {
        // A store of its own: playing the shots must not touch the player's progress.
        using var world = GameContent.CreateWorld(new MemoryPreferences());
        world.CatchComponentErrors = true;
        GameBoot.Launch(world);
        world.Step(DesktopApp.FixedDelta);

        using var window = DesktopApp.Window.Open(hidden: true, capFrameRate: false, out var error, ctx.Options.SwapOnly);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        window.ReferenceResolution = true; // the tiles are kept at full size

        // Each shot is also kept at full size beside the sheet, for a closer look.
        var tiles = new List<(string label, string file)>();
        string folder = Path.Combine(ctx.DataDir, TileFolder);
        Directory.CreateDirectory(folder);
        {
            int count = world.Scenes.BuildList.Count;
            for (int level = 1; level < count; level++)
            {
                foreach (var take in Takes(world, level))
                {
                    string label = $"{take.LevelName} · {take.Tag}{(take.Leave ? " (left)" : "")}";
                    if (!Play(world, take, out string? why))
                    {
                        Console.Out.WriteLine($"level {take.LevelName}: {take.Tag}: {why}");
                        continue;
                    }
                    window.RenderFrame(world, DesktopApp.FixedDelta);
                    string file = Path.Combine(folder, $"level{take.LevelName}-{take.Tag}{(take.Leave ? "-left" : "")}.png");
                    if (!window.SaveFrame(file)) { Console.Error.WriteLine($"shadowline: cannot render {label}"); return 1; }
                    tiles.Add((label, file));
                    Console.Out.WriteLine($"level {take.LevelName}: {take.Tag}{(take.Leave ? " (left)" : "")}");
                }
            }
            if (tiles.Count == 0)
            {
                Console.Out.WriteLine("shadowline: no level has a fixed camera shot");
                return 0;
            }
            string path = Path.Combine(ctx.DataDir, FileName);
            if (!Compose(tiles, path)) { Console.Error.WriteLine($"shadowline: cannot write {path}"); return 1; }
            Console.Out.WriteLine($"shadowline: {tiles.Count} shot(s) in {path}");
            return 0;
        }
    }

    /// <summary>Loads <paramref name="level"/> and lists its shot volumes (the scene is loaded again for each take).</summary>
    internal static List<Take> Takes(World world, int level)
    {
        world.Scenes.LoadNow(level);
        var takes = new List<Take>();
        var found = new List<GameObject>();
        string name = world.Scenes.activeSceneName ?? level.ToString(CultureInfo.InvariantCulture);
        foreach (var shot in FixedShots.All)
        {
            found.Clear();
            world.FindAllWithTag(shot.Tag, found);
            for (int i = 0; i < found.Count; i++)
            {
                if (found[i].GetComponent<Collider>() is null) continue;
                takes.Add(new Take(level, name, shot.Tag, found[i], shot, Leave: false));
                if (shot.Tag == Tags.Cube10) takes.Add(new Take(level, name, shot.Tag, found[i], shot, Leave: true));
            }
        }
        return takes;
    }

    /// <summary>Reloads the take's level and plays the shot in it.</summary>
    private static bool Play(World world, Take take, out string? why)
    {
        // The level label shows the level's own number, as it does for a player who got there.
        world.Preferences.SetInt(Loader.KeyActiveScene, take.Level);
        world.Scenes.LoadNow(take.Level);
        // The same tag at the same place in the fresh scene.
        var volume = Nearest(world, take.Tag, take.Volume.transform.position);
        why = volume is null ? "volume not found" : ShotTakes.Play(world, volume, take.Shot, take.Leave);
        return why is null;
    }

    private static Collider? Nearest(World world, string tag, Vector3 near)
    {
        Collider? best = null;
        float bestD = float.MaxValue;
        foreach (var o in world.FindAllWithTag(tag))
        {
            var c = o.GetComponent<Collider>();
            float d = Vector3.Distance(o.transform.position, near);
            if (c is not null && d < bestD) { best = c; bestD = d; }
        }
        return best;
    }

    /// <summary>Lays the tiles out in a grid, each with its label underneath, and saves the sheet.</summary>
    private static bool Compose(List<(string label, string file)> tiles, string path)
    {
        int rows = (tiles.Count + Columns - 1) / Columns;
        int cols = Math.Min(Columns, tiles.Count);
        var sheet = Raylib.GenImageColor(cols * TileWidth, rows * (TileHeight + LabelHeight), new RColor(16, 18, 24, 255));
        try
        {
            for (int i = 0; i < tiles.Count; i++)
            {
                int x = i % Columns * TileWidth, y = i / Columns * (TileHeight + LabelHeight);
                var img = Raylib.LoadImage(tiles[i].file);
                try
                {
                    Raylib.ImageResize(ref img, TileWidth - 4, TileHeight - 4);
                    Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, img.Width, img.Height), new Rectangle(x + 2, y + 2, img.Width, img.Height), new RColor(255, 255, 255, 255));
                }
                finally { Raylib.UnloadImage(img); }
                Raylib.ImageDrawText(ref sheet, tiles[i].label.Replace("·", "-"), x + 8, y + TileHeight + 8, 20, new RColor(235, 238, 242, 255));
            }
            return Raylib.ExportImage(sheet, path);
        }
        finally { Raylib.UnloadImage(sheet); }
    }
}
