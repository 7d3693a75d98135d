// How long a start takes: from the process's creation to the first frame on the screen, by phase.
using System.Diagnostics;
using System.Globalization;
using Shadowline.Engine;

namespace Shadowline.Desktop;

/// <summary>
/// Marks the phases of a start and logs one line when the first frame has been presented:
/// "First frame 420 ms after the process started (runtime 40, window 300, world 1, audio 12, launch scene 10, frame 60)".
/// The runtime phase is what passed before our code ran (the host unpacking and starting .NET); the
/// world is built on a worker while the window opens, so its phase is only the wait left after that.
/// </summary>
internal static class StartupClock
{
    public const string FirstFramePrefix = "First frame ";

    private static long _mainAt;
    private static double _runtimeMs = double.NaN;
    private static long _last;
    private static bool _reported;
    private static readonly List<(string Phase, double Ms)> Phases = new(6);

    /// <summary>Called first thing in Main: how long the process had run before it.</summary>
    public static void MainEntered()
    {
        _mainAt = _last = Stopwatch.GetTimestamp();
        try
        {
            using var self = Process.GetCurrentProcess();
            _runtimeMs = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            _runtimeMs = double.NaN; // the figure then counts from Main only, and says so
        }
    }

    /// <summary>Ends a phase that began at the previous mark.</summary>
    public static void Mark(string phase)
    {
        if (_reported || _mainAt == 0) return;
        long now = Stopwatch.GetTimestamp();
        Phases.Add((phase, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds));
        _last = now;
    }

    /// <summary>After the first Present: logs the figure once; null when already reported or never started.</summary>
    public static string? FirstFramePresented()
    {
        if (_reported || _mainAt == 0) return null;
        Mark("frame");
        _reported = true;
        var line = Format(_runtimeMs, Stopwatch.GetElapsedTime(_mainAt).TotalMilliseconds, Phases);
        Log.Info(line);
        return line;
    }

    internal static string Format(double runtimeMs, double sinceMainMs, IReadOnlyList<(string Phase, double Ms)> phases)
    {
        var inv = CultureInfo.InvariantCulture;
        var parts = new List<string>(phases.Count + 1);
        if (!double.IsNaN(runtimeMs)) parts.Add("runtime " + Math.Round(runtimeMs).ToString(inv));
        foreach (var (phase, ms) in phases) parts.Add(phase + " " + Math.Round(ms).ToString(inv));
        string total = double.IsNaN(runtimeMs)
            ? $"{Math.Round(sinceMainMs).ToString(inv)} ms after Main (the process's start time was not readable)"
            : $"{Math.Round(runtimeMs + sinceMainMs).ToString(inv)} ms after the process started";
        return $"{FirstFramePrefix}{total} ({string.Join(", ", parts)})";
    }
}
