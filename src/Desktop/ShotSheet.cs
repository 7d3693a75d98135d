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
    public const string FileName = "shots.png";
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

        using var window = DesktopApp.Window.Open(hidden: true, capFrameRate: false, out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }

        var tiles = new List<(string label, string file)>();
        string scratch = Path.Combine(Path.GetTempPath(), "shadowline-shots-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(scratch);
        try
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
                    string file = Path.Combine(scratch, $"{tiles.Count}.png");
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
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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

    /// <summary>Reloads the take's level, walks the hero up to the volume and lets the volume's response run its course.</summary>
    private static bool Play(World world, Take take, out string? why)
    {
        why = null;
        world.Scenes.LoadNow(take.Level);
        var hero = world.FindComponent<Movementtest>();
        if (hero is null || !hero.walkPath.Exists()) { why = "no hero with a path"; return false; }
        // Find the volume again in the fresh scene: the same tag, the same place.
        var volume = Nearest(world, take.Tag, take.Volume.transform.position);
        if (volume is null) { why = "volume not found"; return false; }

        float? meet = MeetingDistance(hero, volume);
        if (meet is null) { why = "the hero's path never meets this volume"; return false; }

        world.Input.Report(false, default);
        hero.immortality = true; // a passing guard must not spoil the picture
        hero.distanceTravelled = MathF.Max(0, meet.Value - 0.3f);
        Steps(world, 1.5f); // the follow camera settles behind the hero
        Level.SetAllGuardsMovable(world, false);
        hero.distanceTravelled = meet.Value + 0.05f;
        Steps(world, MathF.Max(take.Shot.MoveSeconds, take.Shot.TurnSeconds) + 0.2f);
        if (take.Leave)
        {
            hero.OnTriggerExit(volume);
            Steps(world, 2.2f);
        }
        return true;
    }

    private static void Steps(World world, float seconds)
    {
        for (float t = 0; t < seconds; t += DesktopApp.FixedDelta) world.Step(DesktopApp.FixedDelta);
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

    /// <summary>The first path distance at which the hero's body reaches the volume's bounds.</summary>
    internal static float? MeetingDistance(Movementtest hero, Collider volume)
    {
        var path = hero.walkPath!;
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
