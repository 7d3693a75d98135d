using System.Globalization;
using Shadowline.Engine;

namespace Shadowline.Game.Tools;

/// <summary>One level as autoplay played it. <see cref="Demand"/> counts the times the policy had to let
/// go while the hero could walk: the level's measure of how much timing it asks for.</summary>
public sealed record AutoplayLevel(int Index, string Scene, bool Won, float Seconds, int Deaths, int Revives, int Demand, string Outcome);

/// <summary>The campaign report: a table for people, a CSV file for tools, a chart (<see cref="ReportChart"/>).</summary>
public static class AutoplayReport
{
    public const string CsvHeader = "order,index,scene,won,seconds,deaths,revives,demand";

    public static void WriteTable(TextWriter output, IReadOnlyList<AutoplayLevel> levels)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(levels);
        output.WriteLine("  #  level  won   time s  deaths  revives  demand");
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1,3}  {l.Scene,5}  {(l.Won ? "yes" : "no"),-3}  {l.Seconds,7:0.0}  {l.Deaths,6}  {l.Revives,7}  {l.Demand,6}"));
        }
        int won = levels.Count(l => l.Won);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"won {won} of {levels.Count}, {levels.Sum(l => l.Seconds):0.0} s, {levels.Sum(l => l.Deaths)} death(s), {levels.Sum(l => l.Revives)} revive(s), demand {levels.Sum(l => l.Demand)}"));
    }

    /// <summary>Writes the report as CSV; a folder that cannot be written is a <see cref="StorageException"/> naming the file.</summary>
    public static void WriteCsv(string path, IReadOnlyList<AutoplayLevel> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var text = new StringWriter(CultureInfo.InvariantCulture);
        text.WriteLine(CsvHeader);
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            text.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1},{l.Index},{l.Scene},{(l.Won ? 1 : 0)},{l.Seconds:0.00},{l.Deaths},{l.Revives},{l.Demand}"));
        }
        Save(path, () => File.WriteAllText(path, text.ToString()));
    }

    internal static void Save(string path, Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StorageException($"cannot write the report '{path}': {e.Message}", e);
        }
    }

    /// <summary>Levels whose demand is more than twice that of both neighbours (in play order), with those figures.</summary>
    public static List<string> Walls(IReadOnlyList<AutoplayLevel> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var walls = new List<string>();
        for (int i = 1; i + 1 < levels.Count; i++)
        {
            int before = levels[i - 1].Demand, here = levels[i].Demand, after = levels[i + 1].Demand;
            if (here > 2 * before && here > 2 * after)
                walls.Add(string.Create(CultureInfo.InvariantCulture, $"level {levels[i].Scene}: demand {here} against {before} and {after}"));
        }
        return walls;
    }
}

public static partial class Autoplay
{
    public sealed partial class Pilot
    {
        /// <summary>A release counts towards demand when it is the level's first or follows a hold this long
        /// (seconds): letting go again a frame or two after walking on, while a bar sweeps past the edge of
        /// the forecast, is the same wait.</summary>
        public const float DemandHoldSeconds = 0.25f;

        private int _heldFrames;
        private bool _lettingGo, _letGoBefore;

        /// <summary>Times the policy let go in this level while the hero could walk.</summary>
        public int Demand { get; private set; }
        /// <summary>Times the hero was caught in this level.</summary>
        public int Deaths { get; private set; }
        /// <summary>Revives that came through in this level.</summary>
        public int Revives => _revives;
        /// <summary>Game seconds spent in this level so far.</summary>
        public float Seconds => _frames * FrameDelta;

        private void ResetTally()
        {
            _heldFrames = 0;
            _lettingGo = _letGoBefore = false;
            Demand = Deaths = 0;
        }

        private void TallyDeath() => Deaths++;

        /// <summary>The walking policy, counting each release that follows a hold.</summary>
        private bool Walk(Movementtest hero)
        {
            bool walk = ShouldWalk(hero);
            if (walk)
            {
                if (_lettingGo) (_lettingGo, _heldFrames) = (false, 0);
                _heldFrames++;
            }
            else if (!_lettingGo)
            {
                if (!_letGoBefore || _heldFrames * FrameDelta >= DemandHoldSeconds) Demand++;
                _lettingGo = _letGoBefore = true;
            }
            return walk;
        }
    }
}

public static partial class Autoplay
{
    /// <summary>Prints the table and writes the files asked for; false (after one line naming the file) when one cannot be written.</summary>
    private static bool WriteReport(AutoplayOptions options, List<AutoplayLevel> report, TextWriter output)
    {
        AutoplayReport.WriteTable(output, report);
        foreach (var wall in AutoplayReport.Walls(report)) output.WriteLine($"wall: {wall}");
        try
        {
            if (options.ReportPath is { } csv)
            {
                AutoplayReport.WriteCsv(csv, report);
                output.WriteLine($"report saved to {csv}");
            }
            if (options.ReportPngPath is { } png)
            {
                ReportChart.Save(png, report);
                output.WriteLine($"chart saved to {png}");
            }
            return true;
        }
        catch (StorageException e)
        {
            output.WriteLine($"autoplay: {e.Message}");
            return false;
        }
    }
}
