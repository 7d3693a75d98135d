/*
 * Turns a list of played levels into the bytes of an image file, from pixels to checksums, without
 * a graphics library. Save hands AutoplayReport.Save an action that calls Draw; Draw scales the
 * numbers and paints them on a Canvas, whose pixel array is the state the painting calls share.
 * Lines and text both end in Canvas.Fill, so clipping lives in one place and later calls paint
 * over earlier ones. Png runs last, packing the pixels as they then stand.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;

namespace Shadowline.Game.Tools;

/// <summary>
/// Draws the campaign report as a PNG: one bar per level for its demand and a line for its time, in
/// play order, with the scene names beneath. Drawn into a plain pixel buffer with a small built-in
/// font, so it needs no window or display and runs wherever autoplay does.
/// </summary>
public static class ReportChart
{
    public const int Height = 560;
    /// <summary>
    /// Pixels. The plot is what the margins leave of the height, 560 - 60 - 60 = 440, while the
    /// width grows by one Slot per level.
    /// </summary>
    private const int Left = 70, Right = 70, Top = 60, Bottom = 60, Slot = 44;

    private static readonly (byte r, byte g, byte b) Back = (18, 22, 30), Axis = (90, 100, 116), Text = (225, 230, 238),
        DemandColor = (70, 140, 230), LostColor = (226, 83, 63), TimeColor = (255, 200, 61);

    public static void Save(string path, IReadOnlyList<AutoplayLevel> levels) =>
        AutoplayReport.Save(path, () => File.WriteAllBytes(path, Draw(levels)));

    /// <summary>The chart as PNG bytes.</summary>
    public static byte[] Draw(IReadOnlyList<AutoplayLevel> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        // An empty list still gets one slot, so the chart is an empty frame 70 + 70 + 44 = 184
        // pixels wide.
        int n = Math.Max(levels.Count, 1);
        var c = new Canvas(Left + Right + n * Slot, Height);
        c.Fill(0, 0, c.Width, c.Height, Back);
        int plotH = Height - Top - Bottom, baseY = Top + plotH;
        // Max throws on an empty sequence, hence the count test; the floor of 1 keeps the
        // divisions below from dividing by zero when all values are zero.
        int maxDemand = Math.Max(1, levels.Count == 0 ? 1 : levels.Max(l => l.Demand));
        float maxTime = Math.Max(1f, levels.Count == 0 ? 1f : levels.Max(l => l.Seconds));

        c.Text(Left, 18, "DEMAND (BARS) AND TIME (LINE) PER LEVEL, IN PLAY ORDER", Text, 2);
        c.Fill(Left, Top, 2, plotH, Axis);
        c.Fill(Left + n * Slot, Top, 2, plotH, Axis);
        c.Fill(Left, baseY, n * Slot + 2, 2, Axis);
        c.Text(8, Top - 4, maxDemand.ToString(CultureInfo.InvariantCulture), DemandColor, 2);
        c.Text(8, baseY - 10, "0", DemandColor, 2);
        c.Text(Left + n * Slot + 8, Top - 4, maxTime.ToString("0", CultureInfo.InvariantCulture) + " S", TimeColor, 2);
        c.Text(Left + n * Slot + 8, baseY - 10, "0", TimeColor, 2);

        // -1 marks that there is no earlier point; real ones start at 70 + 22 = 92.
        int prevX = -1, prevY = -1;
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            int x = Left + i * Slot;
            // Bars and line each scale to their own maximum, so their heights can't be compared
            // with each other. A demand of 5 with a maximum of 8 gives 440 * 5 / 8 = 275 pixels.
            int h = (int)MathF.Round(plotH * l.Demand / (float)maxDemand);
            c.Fill(x + 8, baseY - h, Slot - 16, h, l.Won ? DemandColor : LostColor);
            c.Text(x + 6, baseY + 10, l.Scene.Length > 3 ? l.Scene[..3] : l.Scene, Text, 2);
            c.Text(x + 8, baseY - h - 14, l.Demand.ToString(CultureInfo.InvariantCulture), Text, 1);
            int ty = baseY - (int)MathF.Round(plotH * l.Seconds / maxTime);
            int tx = x + Slot / 2;
            // Drawn after this level's bar, so the line stays visible across it.
            if (prevX >= 0) c.Line(prevX, prevY, tx, ty, TimeColor);
            c.Fill(tx - 3, ty - 3, 7, 7, TimeColor);
            (prevX, prevY) = (tx, ty);
        }
        return c.Png();
    }

    private sealed class Canvas(int width, int height)
    {
        public readonly int Width = width, Height = height;
        private readonly byte[] _rgb = new byte[width * height * 3];

        public void Fill(int x, int y, int w, int h, (byte r, byte g, byte b) col)
        {
            // Clipping to the canvas lets callers pass shapes that stick out over an edge; a zero
            // or negative size paints nothing.
            for (int yy = Math.Max(0, y); yy < Math.Min(Height, y + h); yy++)
                for (int xx = Math.Max(0, x); xx < Math.Min(Width, x + w); xx++)
                {
                    // Rows lie top to bottom, three bytes a pixel: at width 184, pixel (2, 1)
                    // starts at (184 + 2) * 3 = 558.
                    int o = (yy * Width + xx) * 3;
                    (_rgb[o], _rgb[o + 1], _rgb[o + 2]) = col;
                }
        }

        public void Line(int x0, int y0, int x1, int y1, (byte, byte, byte) col)
        {
            // Stepping along the longer axis leaves no gaps. Equal end points give zero steps,
            // which still stamps one 3x3 dot.
            int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
            for (int s = 0; s <= steps; s++)
            {
                float t = steps == 0 ? 0 : s / (float)steps;
                Fill((int)MathF.Round(x0 + (x1 - x0) * t) - 1, (int)MathF.Round(y0 + (y1 - y0) * t) - 1, 3, 3, col);
            }
        }

        public void Text(int x, int y, string text, (byte, byte, byte) col, int scale)
        {
            foreach (char ch in text.ToUpperInvariant())
            {
                if (Font.TryGetValue(ch, out var rows))
                    for (int r = 0; r < 5; r++)
                        for (int k = 0; k < 3; k++)
                            if (rows[r * 3 + k] == '#') Fill(x + k * scale, y + r * scale, scale, scale, col);
                // Advances for characters without a glyph too, so they leave a blank. Three
                // columns and a gap make 8 pixels at scale 2.
                x += 4 * scale;
            }
        }

        public byte[] Png()
        {
            var raw = new byte[Height * (Width * 3 + 1)];
            // Each row is preceded by a filter byte, left at 0 for no filtering. At width 184 a
            // row takes 553 bytes, so row 1's pixels start at 554.
            for (int y = 0; y < Height; y++) Buffer.BlockCopy(_rgb, y * Width * 3, raw, y * (Width * 3 + 1) + 1, Width * 3);
            using var packed = new MemoryStream();
            // The compressor must be disposed before packed is read, as that writes its last block
            // and checksum.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            using var png = new MemoryStream();
            png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
            var header = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, Width);
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
            header[8] = 8; // bits per channel
            header[9] = 2; // RGB
            Chunk(png, "IHDR", header);
            Chunk(png, "IDAT", packed.ToArray());
            Chunk(png, "IEND", []);
            return png.ToArray();
        }

        private static void Chunk(Stream s, string type, byte[] data)
        {
            // The length counts the data alone, but the checksum covers type and data, so those
            // two are joined in one array first.
            Span<byte> four = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
            s.Write(four);
            var typed = new byte[4 + data.Length];
            for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
            data.CopyTo(typed, 4);
            s.Write(typed);
            BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
            s.Write(four);
        }

        private static uint Crc(byte[] bytes)
        {
            // Bitwise CRC-32 as PNG requires: it starts from all ones, takes the low bit first and
            // inverts the result.
            uint c = 0xFFFFFFFFu;
            foreach (byte b in bytes)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            return c ^ 0xFFFFFFFFu;
        }
    }

    // 3x5 glyphs, rows top to bottom.
    private static readonly Dictionary<char, string> Font = new()
    {
        ['0'] = "####.##.##.####", ['1'] = ".#.##..#..#.###", ['2'] = "###..#####..###", ['3'] = "###..####..####",
        ['4'] = "#.##.####..#..#", ['5'] = "####..###..####", ['6'] = "####..####.####", ['7'] = "###..#..#..#..#",
        ['8'] = "####.#####.####", ['9'] = "####.####..####",
        ['A'] = ".#.#.#####.##.#", ['B'] = "##.#.###.#.###.", ['D'] = "##.#.##.##.###.", ['E'] = "####..####..###",
        ['I'] = "###.#..#..#.###", ['L'] = "#..#..#..#..###", ['M'] = "#.########.##.#", ['N'] = "####.##.##.##.#",
        ['R'] = "##.#.###.#.##.#", ['S'] = ".###...#...###.", ['T'] = "###.#..#..#..#.", ['V'] = "#.##.##.##.#.#.",
        ['O'] = "####.##.##.####", ['P'] = "####.#####..#..", ['Y'] = "#.##.#.#..#..#.", ['H'] = "#.##.#####.##.#",
        ['U'] = "#.##.##.##.####", ['C'] = "####..#..#..###", ['G'] = "####..#.##.####",
        ['('] = ".#.#..#..#...#.", [')'] = ".#...#..#..#.#.", [','] = "..........#.#..", ['.'] = ".............#.",
        ['F'] = "####..##.#..#..",
        ['W'] = "#.##.########.#",
        [' '] = "...............",
    };
}
