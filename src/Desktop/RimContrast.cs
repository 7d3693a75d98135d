using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Shadowline.Desktop.Rendering;
using Shadowline.Engine;
using Shadowline.Game;
using Shadowline.Game.Tools;
using EColor = Shadowline.Engine.Color;

namespace Shadowline.Desktop;

/// <summary>
/// `rims`: how well each kind of thing that kills stands out from the ground it stands on, in both
/// danger palettes. Each subject is drawn twice in the same frame, once as the player sees it and once
/// left out; the pixels that changed and match a rim's colour laid over the ground beneath are that
/// rim, and their contrast against that same ground pixel is the figure. Prints one line per subject
/// and palette and saves each picture into the data folder's rims/; exit code 1 when an outline falls
/// below 3:1 or a subject is not in view.
/// </summary>
internal static class RimContrast
{
    public const double Needed = 3.0;
    public const int Width = 540, Height = 960;

    /// <summary>A thing to measure: the object carrying its danger material, in which level, with the hero how far along.</summary>
    internal readonly record struct Subject(string Thing, int Level, string ObjectName, float Distance);

    // Each on the ground it meets in play: the levels' start views with the hero a little way along.
    internal static readonly Subject[] Subjects =
    [
        new("guard ring", 26, "Touch ring", 17f),
        new("shooter ring", 9, "Touch ring", 3f),
        new("patrol stripe", 2, "Crossing stripe", 0f),
        new("laser bar", 22, "Laser bar", 6f),
        new("laser beam", 13, "Beam core", 2f),
        new("view cone on a light floor", 3, "View cone", 0f),
        new("view cone on a dark floor", 12, "View cone", 8f),
    ];


    /// <summary>Median contrast against the ground of a rim's pixels, and how many there were.</summary>
    internal readonly record struct RimFigure(double Median, double Low, int Pixels)
    {
        public override string ToString() => Pixels == 0 ? "none seen"
            : string.Create(CultureInfo.InvariantCulture, $"{Median:0.0}:1 (10th percentile {Low:0.0}:1, {Pixels} px)");
    }

    /// <summary>The two rims' figures; the outline reads when either clears the mark.</summary>
    internal readonly record struct Measure(RimFigure Dark, RimFigure Light)
    {
        public double Outline => Math.Max(Dark.Pixels > 0 ? Dark.Median : 0, Light.Pixels > 0 ? Light.Median : 0);
    }

    public static int Run(DesktopContext ctx)
    {
        if (ToolWorld.Open(ctx, "rims") is not { } opened) return 1;
        using var window = opened.Window;
        using var world = opened.World;
        var prefs = opened.Prefs;
        var dir = Path.Combine(ctx.DataDir, "rims");
        Directory.CreateDirectory(dir);
        var target = Raylib.LoadRenderTexture(Width, Height);
        bool allRead = true;
        try
        {
            GameBoot.Launch(world);
            foreach (var s in Subjects)
                foreach (var palette in (DangerPalette[])[DangerPalette.Default, DangerPalette.RedGreenSafe])
                {
                    string name = palette == DangerPalette.Default ? "default" : "red-green safe";
                    string file = Path.Combine(dir, $"{s.Thing.Replace(' ', '-')}-{(palette == DangerPalette.Default ? "default" : "safe")}.png");
                    string line;
                    try
                    {
                        var m = MeasureOne(window, world, prefs, target, s, palette, file);
                        bool reads = m.Outline >= Needed;
                        allRead &= reads;
                        line = string.Create(CultureInfo.InvariantCulture,
                            $"outline {m.Outline:0.0}:1 {(reads ? "ok" : "BELOW 3:1")}; dark rim {m.Dark}; light rim {m.Light}");
                    }
                    catch (InvalidOperationException e)
                    {
                        allRead = false;
                        line = e.Message;
                    }
                    Console.Out.WriteLine($"rims: {s.Thing} (level {s.Level}, \"{s.ObjectName}\"), {name}: {line}");
                }
            Console.Out.WriteLine($"rims: pictures in {dir}");
            return allRead ? 0 : 1;
        }
        finally
        {
            window.Renderer.LeaveOut = null;
            Raylib.UnloadRenderTexture(target);
        }
    }

    private static Measure MeasureOne(DesktopApp.Window window, World world, MemoryPreferences prefs, RenderTexture2D target, Subject s, DangerPalette palette, string file)
    {
        prefs.SetInt(Loader.KeyActiveScene, s.Level);
        ToolWorld.Load(world, s.Level, "level");
        var hero = world.FindComponent<Movementtest>();
        ToolWorld.Step(world, held: true); // the first hold takes the menu away
        ToolWorld.PlaceHero(world, hero, s.Distance);
        var renderer = world.Find(s.ObjectName)?.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"no object \"{s.ObjectName}\" with a mesh renderer in level {s.Level}");
        if (!renderer.material.danger) throw new InvalidOperationException($"\"{s.ObjectName}\" in level {s.Level} is not marked danger");

        window.Renderer.Palette = palette;
        window.Renderer.LeaveOut = null;
        var with = Render(window, world, target, file);
        window.Renderer.LeaveOut = renderer;
        var without = Render(window, world, target, null);
        window.Renderer.LeaveOut = null;
        var m = Compare(with, without);
        if (m.Dark.Pixels == 0 && m.Light.Pixels == 0) throw new InvalidOperationException($"not in view (see {file})");
        return m;
    }

    /// <summary>The world alone (no overlays) as RGBA bytes, top row first; saved as PNG when a path is given.</summary>
    private static unsafe byte[] Render(DesktopApp.Window window, World world, RenderTexture2D target, string? path)
    {
        Raylib.BeginTextureMode(target);
        Rendering.FrameBlend.Begin(); // as the game's frame
        window.Renderer.Draw(world, Width, Height, 0f);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        window.Present();
        var img = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref img);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            if (path is not null) Raylib.ExportImage(img, path);
            var bytes = new byte[Width * Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Finds the rims in <paramref name="with"/> by what the renderer draws there: the rim's colour laid
    /// over the ground at its own alpha. The ground is the same pixel of <paramref name="without"/>.
    /// </summary>
    internal static Measure Compare(byte[] with, byte[] without)
    {
        var dark = new List<double>();
        var light = new List<double>();
        for (int i = 0; i + 3 < with.Length; i += 4)
        {
            int r = with[i], g = with[i + 1], b = with[i + 2];
            int gr = without[i], gg = without[i + 1], gb = without[i + 2];
            if (Math.Abs(r - gr) <= 3 && Math.Abs(g - gg) <= 3 && Math.Abs(b - gb) <= 3) continue;
            var list = Matches(WorldRenderer.DarkRim, r, g, b, gr, gg, gb) ? dark
                : Matches(WorldRenderer.LightRim, r, g, b, gr, gg, gb) ? light : null;
            if (list is null) continue;
            list.Add(DangerOutline.Contrast(DangerOutline.Luminance(r, g, b), DangerOutline.Luminance(gr, gg, gb)));
        }
        return new Measure(Figure(dark), Figure(light));
    }

    private static bool Matches(EColor rim, int r, int g, int b, int gr, int gg, int gb)
    {
        // What lay beneath when the rim was drawn may be the clear colour rather than the ground (a bar
        // drawn before the floor behind it), which moves the pixel by at most the rim's leftover share.
        const int Slack = 14;
        return Near(rim.r, rim.a, r, gr) && Near(rim.g, rim.a, g, gg) && Near(rim.b, rim.a, b, gb);

        static bool Near(float c, float a, int seen, int ground) => Math.Abs(seen - (c * a * 255f + (1 - a) * ground)) <= Slack;
    }

    private static RimFigure Figure(List<double> values)
    {
        if (values.Count == 0) return new RimFigure(0, 0, 0);
        values.Sort();
        return new RimFigure(values[values.Count / 2], values[values.Count / 10], values.Count);
    }
}
