/*
 * Checks the campaign report as text, as CSV and as a picture, using short made-up campaigns from
 * Levels. File tests work under a temporary folder of their own, which Dispose removes. The chart
 * is tested by its pixels: Decode unpacks the PNG and the test reads the bar colours along one
 * row.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Tools;

/// <summary>The campaign report's table, walls, CSV file and chart.</summary>
public class AutoplayReportTests : IDisposable
{
    /// <summary>
    /// Only a path at first: the folder is created by the CSV test alone, so Dispose has to check
    /// that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shadowline-report-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The second level is always the lost one, with 2 deaths and 1 revive; the others are won
    /// without either. Times run 10, 11, 12 and so on, so three levels total 33.0 s.
    /// </summary>
    private static List<AutoplayLevel> Levels(params int[] demands) =>
        demands.Select((d, i) => new AutoplayLevel(i + 1, (i + 1).ToString(), i != 1, 10f + i, i == 1 ? 2 : 0, i == 1 ? 1 : 0, d, "")).ToList();

    [Theory]
    [InlineData(new[] { 1, 2, 3, 4 }, "")]
    [InlineData(new[] { 1, 5, 2 }, "level 2: demand 5 against 1 and 2")]
    [InlineData(new[] { 2, 4, 2 }, "")]              // twice both is not more than twice
    [InlineData(new[] { 0, 1, 0 }, "level 2: demand 1 against 0 and 0")]
    [InlineData(new[] { 9, 1, 1 }, "")]              // the ends have one neighbour and are not judged
    [InlineData(new[] { 1, 3, 1, 3, 1 }, "level 2: demand 3 against 1 and 1|level 4: demand 3 against 1 and 1")]
    public void A_wall_is_more_than_twice_the_demand_of_both_neighbours(int[] demands, string walls)
    {
        // For 1, 5, 2 the middle demand beats both 2 × 1 and 2 × 2, so it is a wall; for 2, 4, 2
        // it only equals 4. Beside two zeros any positive demand is a wall.
        Assert.Equal(walls, string.Join("|", AutoplayReport.Walls(Levels(demands))));
    }

    [Fact]
    public void The_table_and_the_csv_carry_every_level_in_play_order()
    {
        var levels = Levels(0, 3, 1);
        var table = new StringWriter();
        AutoplayReport.WriteTable(table, levels);
        var lines = table.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A heading, three levels and the totals make five lines, so index 2 is level 2 and index
        // 4 the totals.
        Assert.Equal(5, lines.Length);
        Assert.Matches(@"^\s+2\s+2\s+no\s+11\.0\s+2\s+1\s+3\s*$", lines[2]);
        Assert.StartsWith("won 2 of 3, 33.0 s, 2 death(s), 1 revive(s), demand 4", lines[4]);

        Directory.CreateDirectory(_dir);
        var csv = Path.Combine(_dir, "r.csv");
        AutoplayReport.WriteCsv(csv, levels);
        Assert.Equal([AutoplayReport.CsvHeader, "1,1,1,1,10.00,0,0,0", "2,2,2,0,11.00,2,1,3", "3,3,3,1,12.00,0,0,1"], File.ReadAllLines(csv));
    }

    [Fact]
    public void A_report_that_cannot_be_written_names_the_file()
    {
        // Neither folder in this path exists in this test, so both writers fail on opening the
        // file and must report it as a StorageException.
        var path = Path.Combine(_dir, "missing", "r.csv");
        var e = Assert.Throws<StorageException>(() => AutoplayReport.WriteCsv(path, Levels(1)));
        Assert.Contains(path, e.Message);
        var png = Assert.Throws<StorageException>(() => ReportChart.Save(path + ".png", Levels(1)));
        Assert.Contains("r.csv.png", png.Message);
    }

    [Fact]
    public void The_chart_is_a_png_with_a_bar_per_level_red_where_lost()
    {
        var (width, height, rgb) = Decode(ReportChart.Draw(Levels(4, 4, 2)));
        Assert.Equal(ReportChart.Height, height);
        // Scan the row just above the axis: two blue bars (won) around one red (lost).
        int y = height - 64;
        var runs = new List<(int, int, int)>();
        (int, int, int) last = default;
        for (int x = 70; x < width; x++) // right of the axis labels
        {
            int o = (y * width + x) * 3;
            (int, int, int) c = (rgb[o], rgb[o + 1], rgb[o + 2]);
            // A bar is noted only where its colour begins, so its width does not matter. Other
            // colours still update last, so a gap separates two bars of the same colour.
            if (c != last && (c == (70, 140, 230) || c == (226, 83, 63))) runs.Add(c);
            last = c;
        }
        Assert.Equal([(70, 140, 230), (226, 83, 63), (70, 140, 230)], runs);
    }

    /// <summary>Reads back an 8-bit RGB PNG whose rows are all unfiltered, as the chart writes them.</summary>
    private static (int width, int height, byte[] rgb) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        int width = 0, height = 0;
        var idat = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            // A PNG chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence
            // the step of 12 + len. The checksum is skipped unchecked.
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, len);
            if (type == "IHDR") (width, height) = (BinaryPrimitives.ReadInt32BigEndian(data), BinaryPrimitives.ReadInt32BigEndian(data[4..]));
            // The IDAT chunks together form one zlib stream, so they are joined before unpacking.
            if (type == "IDAT") idat.Write(data);
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte followed by three bytes a pixel; a width of 100 gives 301
        // bytes a row.
        Assert.Equal(height * (width * 3 + 1), rows.Length);
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            // Filter type 0 stores the pixels as they are, so the row can be copied straight out
            // after skipping this byte.
            Assert.Equal(0, rows[y * (width * 3 + 1)]);
            Buffer.BlockCopy(rows, y * (width * 3 + 1) + 1, rgb, y * width * 3, width * 3);
        }
        return (width, height, rgb);
    }
}
