using System.Globalization;
using Raylib_cs;
using Shadowline.Engine;
using RColor = Raylib_cs.Color;

namespace Shadowline.Desktop;

/// <summary>
/// The analytics funnel as a picture (analytics --png FILE): per level, left to right in play order, a
/// blue bar for starts with its orange foot for the players who dropped there, a green bar for
/// completions and a thin red one for failures; the completion rate above, the level number below
/// ("T" the tutorial). Drawn into a Raylib image in memory, which needs no window or display.
/// </summary>
internal static class FunnelChart
{
    public static readonly RColor Background = new(24, 26, 32, 255), Axis = new(150, 150, 160, 255), Text = new(220, 220, 225, 255);
    public static readonly RColor StartsColor = new(80, 110, 190, 255), DoneColor = new(70, 175, 95, 255), FailColor = new(200, 60, 55, 255), DropColor = new(235, 145, 40, 255);

    private const int Left = 60, Top = 70, PlotHeight = 400, Slot = 72, Scale = 3;

    /// <summary>Writes the chart; false with <paramref name="problem"/> when the file cannot be written.</summary>
    public static unsafe bool Write(IReadOnlyList<FunnelLevel> levels, string path, out string problem)
    {
        DesktopApp.RouteRaylibLog(); // its messages (the export's) go to our log, not the command's output
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        int width = Math.Max(420, Left + Slot * levels.Count + 20), height = Top + PlotHeight + 60;
        var img = Raylib.GenImageColor(width, height, Background);
        try
        {
            int max = Math.Max(1, levels.Count == 0 ? 1 : levels.Max(l => Math.Max(l.Starts, Math.Max(l.Completions, l.Failures))));
            int baseY = Top + PlotHeight;
            Raylib.ImageDrawRectangle(ref img, Left - 6, baseY, width - Left, 2, Axis);
            Raylib.ImageDrawRectangle(ref img, Left - 6, Top, 2, PlotHeight + 2, Axis);
            DrawText(ref img, max.ToString(CultureInfo.InvariantCulture), 6, Top - 6, Text);
            DrawText(ref img, "0", 6, baseY - 6, Text);
            // Legend: the colours and what they mean.
            int lx = Left;
            foreach (var (c, word) in new[] { (StartsColor, "STARTS"), (DoneColor, "DONE"), (FailColor, "FAIL"), (DropColor, "DROP") })
            {
                Raylib.ImageDrawRectangle(ref img, lx, 18, 14, 14, c);
                DrawText(ref img, word, lx + 20, 18, Text);
                lx += 24 + word.Length * 4 * Scale + 16;
            }
            for (int i = 0; i < levels.Count; i++)
            {
                var l = levels[i];
                int x = Left + 6 + Slot * i;
                int Bar(int n) => (int)Math.Round((double)n / max * PlotHeight);
                int starts = Bar(l.Starts), done = Bar(l.Completions), fail = Bar(l.Failures), drop = Bar(l.Dropped);
                Bars(ref img, x, baseY, 26, starts, StartsColor);
                Bars(ref img, x, baseY, 26, drop, DropColor);
                Bars(ref img, x + 28, baseY, 26, done, DoneColor);
                Bars(ref img, x + 56, baseY, 8, fail, FailColor);
                string rate = ((int)Math.Round(l.CompletionRate * 100)).ToString(CultureInfo.InvariantCulture) + "%";
                DrawText(ref img, rate, x, baseY - Math.Max(starts, done) - 22, Text);
                DrawText(ref img, Label(l.Name), x + 10, baseY + 14, Text);
            }
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(img, full)) { problem = $"cannot write the chart {full}"; return false; }
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot write the chart {path}: {e.Message}";
            return false;
        }
        finally { Raylib.UnloadImage(img); }
    }

    // Raylib draws a rectangle of height 0 as one row; a count of 0 draws nothing.
    private static void Bars(ref Raylib_cs.Image img, int x, int baseY, int width, int height, RColor color)
    {
        if (height > 0) Raylib.ImageDrawRectangle(ref img, x, baseY - height, width, height, color);
    }

    /// <summary>"Level_12" → "12", the tutorial → "T", anything else its first letters.</summary>
    internal static string Label(string name)
    {
        if (name == AnalyticsFunnel.Tutorial) return "T";
        var s = name.StartsWith("Level_", StringComparison.Ordinal) ? name["Level_".Length..] : name;
        s = s.ToUpperInvariant();
        return s.Length > 4 ? s[..4] : s;
    }

    // A 3×5 pixel font, one row of three bits per line, for the digits and the few words of the chart.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "111001111100111", ['3'] = "111001111001111",
        ['4'] = "101101111001001", ['5'] = "111100111001111", ['6'] = "111100111101111", ['7'] = "111001010010010",
        ['8'] = "111101111101111", ['9'] = "111101111001111", ['%'] = "101001010100101",
        ['A'] = "010101111101101", ['D'] = "110101101101110", ['E'] = "111100110100111", ['F'] = "111100110100100",
        ['I'] = "111010010010111", ['L'] = "100100100100111", ['N'] = "110101101101101", ['O'] = "111101101101111",
        ['P'] = "111101111100100", ['R'] = "110101110101101", ['S'] = "111100111001111", ['T'] = "111010010010010",
    };

    private static void DrawText(ref Raylib_cs.Image img, string text, int x, int y, RColor color)
    {
        foreach (char ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var g))
                for (int row = 0; row < 5; row++)
                    for (int col = 0; col < 3; col++)
                        if (g[row * 3 + col] == '1') Raylib.ImageDrawRectangle(ref img, x + col * Scale, y + row * Scale, Scale, Scale, color);
            x += 4 * Scale;
        }
    }
}
