using System.Globalization;

namespace Shadowline.Engine;

/// <summary>One event of the local record, as the funnel reads it (oldest first).</summary>
public readonly record struct RecordedEvent(string Session, string Install, string Kind, int Status, string Name);

/// <summary>One level of the funnel.</summary>
public sealed record FunnelLevel(string Name, int Starts, int Completions, int Failures, int Skips, int Players, int Dropped)
{
    /// <summary>Completions per start; 0 for a level never started.</summary>
    public double CompletionRate => Starts == 0 ? 0 : (double)Completions / Starts;
    /// <summary>Of the players who reached the level, the share for whom it was the last one they played without finishing it.</summary>
    public double DropRate => Players == 0 ? 0 : (double)Dropped / Players;
}

/// <summary>
/// The progression funnel per level from the local record: starts, completions, failures, skips, the
/// completion rate, and where players drop (the level an install started last and never finished).
/// <para>The first launch opens the tutorial directly, so no start event is ever sent for it. The funnel
/// counts one tutorial start for the first session of every install (that session is the first launch),
/// and one more for any later session that finishes or fails the tutorial without a start before it.
/// So a player who quits during the first tutorial shows as a tutorial start that dropped.</para>
/// </summary>
public static class AnalyticsFunnel
{
    public const string StartKind = "start", ProgressionKind = "progression", DesignKind = "design";
    /// <summary>The tutorial's progression name: the level of the first launch, level number 0.</summary>
    public const string Tutorial = "Level_0";
    public const string SkipEvent = "Tutorial:Skipped";

    private sealed class Counts
    {
        public int Starts, Completions, Failures, Skips;
        public readonly HashSet<string> Players = new(StringComparer.Ordinal);
    }

    /// <param name="aliases">progression names that mean another (a scene name for its level number)</param>
    public static List<FunnelLevel> Compute(IEnumerable<RecordedEvent> events, IReadOnlyDictionary<string, string>? aliases = null)
    {
        ArgumentNullException.ThrowIfNull(events);
        var levels = new Dictionary<string, Counts>(StringComparer.Ordinal);
        var installsSeen = new HashSet<string>(StringComparer.Ordinal);
        var sessionsSeen = new HashSet<string>(StringComparer.Ordinal);
        var inPlay = new Dictionary<string, string?>(StringComparer.Ordinal);      // session → level being played
        var lastStarted = new Dictionary<string, string>(StringComparer.Ordinal);  // install → last level started
        var finished = new HashSet<(string, string)>();                             // (install, level) finished after its last start

        Counts Of(string name)
        {
            if (!levels.TryGetValue(name, out var c)) levels[name] = c = new Counts();
            return c;
        }

        void Begin(RecordedEvent e, string level)
        {
            var c = Of(level);
            c.Starts++;
            c.Players.Add(e.Install);
            inPlay[e.Session] = level;
            lastStarted[e.Install] = level;
            finished.Remove((e.Install, level));
        }

        foreach (var e in events)
        {
            if (sessionsSeen.Add(e.Session))
            {
                inPlay[e.Session] = null;
                if (installsSeen.Add(e.Install)) Begin(e, Tutorial); // the first launch plays the tutorial unannounced
            }
            string name = aliases is not null && aliases.TryGetValue(e.Name, out var a) ? a : e.Name;
            if (e.Kind == ProgressionKind)
            {
                if (e.Status == (int)ProgressionStatus.Start) { Begin(e, name); continue; }
                if (name == Tutorial && inPlay[e.Session] != Tutorial) Begin(e, Tutorial);
                var c = Of(name);
                if (e.Status == (int)ProgressionStatus.Complete)
                {
                    c.Completions++;
                    finished.Add((e.Install, name));
                    inPlay[e.Session] = null;
                }
                else if (e.Status == (int)ProgressionStatus.Fail) c.Failures++;
            }
            else if (e.Kind == DesignKind && e.Name == SkipEvent)
            {
                // The skip names no level: it belongs to the one being played in that session.
                var level = inPlay[e.Session] ?? Tutorial;
                Of(level).Skips++;
                finished.Add((e.Install, level));
                inPlay[e.Session] = null;
            }
        }

        var dropped = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (install, level) in lastStarted)
            if (!finished.Contains((install, level))) dropped[level] = dropped.GetValueOrDefault(level) + 1;

        return levels
            .OrderBy(kv => Order(kv.Key))
            .ThenBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => new FunnelLevel(kv.Key, kv.Value.Starts, kv.Value.Completions, kv.Value.Failures, kv.Value.Skips,
                kv.Value.Players.Count, dropped.GetValueOrDefault(kv.Key)))
            .ToList();
    }

    /// <summary>The tutorial first, then numbered levels in number order, then any other name.</summary>
    private static long Order(string name)
    {
        if (name == Tutorial) return -1;
        const string prefix = "Level_";
        if (name.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return n;
        return long.MaxValue;
    }
}
