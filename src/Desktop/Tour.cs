using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Shadowline.Engine;
using Shadowline.Game;
using Shadowline.Game.Tools;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace Shadowline.Desktop;

/// <summary>
/// `tour`: every scene of the build list at three moments of its walk (the start, halfway to the
/// exit, just before the exit), rendered in a hidden window and laid out on one labelled contact
/// sheet in the data folder, so a level designer sees the whole campaign at a glance. Each moment
/// loads the scene afresh and places the hero at its distance along the path (immune, so a guard
/// passing by does not end the look), with the follow camera already settled on it.
/// </summary>
internal static class Tour
{
    public const string SheetFile = "tour.png";
    public const int CellWidth = 216, CellHeight = 384;
    // Drawn at twice the cell size and shrunk, which smooths the edges.
    private const int RenderScale = 2;
    private const int Groups = 3, Gap = 6, GroupGap = 28, Margin = 20, TitleHeight = 24, CaptionHeight = 22, HeaderHeight = 44;
    /// <summary>Before the exit's volume, so the frame shows the gate ahead rather than the level-complete overlay.</summary>
    private const float BeforeExit = 1.5f;

    private static readonly string[] MomentNames = ["start", "halfway", "exit"];
    private static readonly RColor Background = new(22, 22, 26, 255), Title = new(240, 240, 240, 255),
        Caption = new(170, 176, 186, 255), Warning = new(255, 120, 100, 255), Empty = new(44, 44, 50, 255);

    private readonly record struct Cell(Image? Picture, string Caption, bool Bad);

    public static int Run(DesktopContext ctx)
    {
        if (ToolWorld.Open(ctx, "tour") is not { } opened) return 1;
        using var window = opened.Window;
        using var world = opened.World;
        var (list, prefs) = (opened.List, opened.Prefs);

        // Faults of the scenes' components go to the log; the tour counts them per scene instead of printing each.
        int faults = 0;
        string? firstFault = null;
        void Written(LogLevel level, string message)
        {
            if (level != LogLevel.Error) return;
            faults++;
            firstFault ??= message.Split('\n')[0];
        }
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += Written;
        var target = Raylib.LoadRenderTexture(CellWidth * RenderScale, CellHeight * RenderScale);
        var rows = new List<(string Title, Cell[] Cells)>();
        bool anyBad = false;
        try
        {
            GameBoot.Launch(world);
            for (int index = 0; index < list.Count; index++)
            {
                list.TryGet(index, out var entry);
                faults = 0;
                firstFault = null;
                var cells = new Cell[MomentNames.Length];
                string line;
                try { line = VisitScene(window, world, prefs, target, index, cells); }
                catch (Exception e)
                {
                    line = $"stopped by an error: {e.Message}";
                    for (int m = 0; m < cells.Length; m++) cells[m] = cells[m].Caption is null ? new Cell(null, "error", true) : cells[m];
                }
                if (faults > 0) line += $"; {faults} component fault(s), first: {firstFault}";
                bool bad = faults > 0 || Array.Exists(cells, c => c.Bad);
                anyBad |= bad;
                Console.Out.WriteLine($"tour: {index} {entry.Name} ({entry.Source}): {line}");
                rows.Add(($"{index}: \"{entry.Name}\"  {entry.Source}{(faults > 0 ? $"  {faults} fault(s)" : "")}", cells));
            }

            var path = Path.Combine(ctx.DataDir, SheetFile);
            if (!WriteSheet(rows, path))
            {
                Console.Error.WriteLine($"shadowline: tour: cannot write {path}");
                return 1;
            }
            Console.Out.WriteLine($"tour: contact sheet of {rows.Count} scenes saved to {path}");
            return anyBad ? 1 : 0;
        }
        finally
        {
            foreach (var (_, cells) in rows)
                foreach (var c in cells)
                    if (c.Picture is Image img) Raylib.UnloadImage(img);
            Raylib.UnloadRenderTexture(target);
            Log.Written -= Written;
            Log.ToConsole = console;
        }
    }

    /// <summary>Renders the scene's three moments into <paramref name="cells"/>; returns the scene's console line.</summary>
    private static string VisitScene(DesktopApp.Window window, World world, MemoryPreferences prefs, RenderTexture2D target, int index, Cell[] cells)
    {
        // The level label reads the stored level, as it does when the scene is played.
        prefs.SetInt(Loader.KeyActiveScene, index);
        ToolWorld.Load(world, index);
        var hero = world.FindComponent<Movementtest>();
        var path = hero?.walkPath;
        if (hero is null || !path.Exists())
        {
            cells[0] = Capture(window, world, target, "start");
            cells[1] = cells[2] = new Cell(null, "no hero path", false);
            return "no hero path (start only)";
        }

        float length = path.length;
        var exitObject = world.FindWithTag(Tags.Exit);
        float exit = exitObject is null ? length : NearestDistance(path, exitObject.transform.position);
        float[] at = [0f, exit / 2f, MathF.Max(0f, exit - BeforeExit)];
        var notes = new List<string>();
        for (int m = 0; m < MomentNames.Length; m++)
        {
            if (m > 0) ToolWorld.Load(world, index); // each moment starts from the scene as it loads
            string caption = m == 0 ? "start" : $"{MomentNames[m]}  {at[m].ToString("0.0", CultureInfo.InvariantCulture)}";
            var cell = Capture(window, world, target, caption, world.FindComponent<Movementtest>(), at[m]);
            if (cell.Bad) notes.Add($"{MomentNames[m]}: {cell.Caption}");
            cells[m] = cell;
        }
        string exitText = exitObject is null ? "no exit tagged \"Exit\"" : $"exit at {exit.ToString("0.0", CultureInfo.InvariantCulture)}";
        return $"path {length.ToString("0.0", CultureInfo.InvariantCulture)}, {exitText}" + (notes.Count > 0 ? "; " + string.Join("; ", notes) : "");
    }

    /// <summary>Places the hero (when given) at <paramref name="distance"/>, lets the scene settle and renders one cell.</summary>
    private static Cell Capture(DesktopApp.Window window, World world, RenderTexture2D target, string caption, Movementtest? hero = null, float distance = 0)
    {
        // Past the start the player has held already, and the menu overlay has faded away.
        if (distance > 0) ToolWorld.Step(world, held: true);
        ToolWorld.PlaceHero(world, hero, distance);

        bool bad = false;
        if (hero.Exists() && hero.IsDead) { caption += "  (dead)"; bad = true; }
        if (Engine.Camera.Main(world) is null) { caption += "  (no camera)"; bad = true; }

        int w = CellWidth * RenderScale, h = CellHeight * RenderScale;
        Raylib.BeginTextureMode(target);
        Rendering.FrameBlend.Begin(); // as the game's frame
        window.Renderer.Draw(world, w, h, DesktopApp.FixedDelta);
        window.Ui.Draw(world, w, h);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        window.Present(); // keeps the window's events flowing

        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageResize(ref img, CellWidth, CellHeight);
        return new Cell(img, caption, bad);
    }

    /// <summary>The distance along the path that comes nearest to <paramref name="point"/> (across the ground).</summary>
    private static float NearestDistance(BezierPath path, Vector3 point)
    {
        float best = 0, bestSq = float.PositiveInfinity, length = path.length;
        for (float d = 0; d <= length; d += 0.05f)
        {
            var p = path.GetPointAtDistance(d);
            float dx = p.X - point.X, dz = p.Z - point.Z, sq = dx * dx + dz * dz;
            if (sq < bestSq) { bestSq = sq; best = d; }
        }
        return best;
    }

    private static int GroupWidth => MomentNames.Length * CellWidth + (MomentNames.Length - 1) * Gap;
    private static int RowHeight => TitleHeight + CellHeight + CaptionHeight + Gap;

    /// <summary>The contact sheet's size for <paramref name="scenes"/> scenes.</summary>
    internal static (int Width, int Height) SheetSize(int scenes) =>
        (2 * Margin + Groups * GroupWidth + (Groups - 1) * GroupGap, 2 * Margin + HeaderHeight + (scenes + Groups - 1) / Groups * RowHeight);

    /// <summary>Where the picture of a scene's moment (0 start, 1 halfway, 2 exit) sits on the sheet: top-left corner.</summary>
    internal static (int X, int Y) CellAt(int scene, int moment) =>
        (Margin + scene % Groups * (GroupWidth + GroupGap) + moment * (CellWidth + Gap),
         Margin + HeaderHeight + scene / Groups * RowHeight + TitleHeight);

    private static bool WriteSheet(List<(string Title, Cell[] Cells)> rows, string path)
    {
        var (width, height) = SheetSize(rows.Count);
        var sheet = Raylib.GenImageColor(width, height, Background);
        try
        {
            Raylib.ImageDrawText(ref sheet, $"Shadowline tour: {rows.Count} scenes of the build list at the start, halfway to the exit and at the exit",
                Margin, Margin, 20, Title);
            for (int i = 0; i < rows.Count; i++)
            {
                var (title, cells) = rows[i];
                var (tx, ty) = CellAt(i, 0);
                Raylib.ImageDrawText(ref sheet, title, tx, ty - TitleHeight + 2, 20, Title);
                for (int m = 0; m < cells.Length; m++)
                {
                    var (x, y) = CellAt(i, m);
                    var cell = cells[m];
                    if (cell.Picture is Image img)
                        Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, CellWidth, CellHeight), new Rectangle(x, y, CellWidth, CellHeight), new RColor(255, 255, 255, 255));
                    else
                        Raylib.ImageDrawRectangle(ref sheet, x, y, CellWidth, CellHeight, Empty);
                    Raylib.ImageDrawText(ref sheet, cell.Caption ?? "", x + 2, y + CellHeight + 3, 16, cell.Bad ? Warning : Caption);
                }
            }
            try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
            return Raylib.ExportImage(sheet, path);
        }
        finally { Raylib.UnloadImage(sheet); }
    }
}
