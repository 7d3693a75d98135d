using System.Diagnostics;
using System.Globalization;

namespace Shadowline.Desktop.Tests;

/// <summary>
/// A private PulseAudio daemon with one null sink, for hearing what the game plays: its own socket,
/// runtime and state folders under a temp folder, so it meets no desktop's daemon; started as a
/// child process and stopped by its id when the tests are done. <see cref="Problem"/> says why it
/// cannot run here (tools missing, daemon would not start) instead of failing.
/// </summary>
public sealed class PulseNullSink : IDisposable
{
    public const string Sink = "shadowline_test";
    private static readonly string[] Tools = ["pulseaudio", "pactl", "parec", "sox"];

    private readonly Process? _daemon;
    private readonly string _dir;

    /// <summary>Why the device tests cannot run here, or null when the sink is up.</summary>
    public string? Problem { get; }
    /// <summary>The value of PULSE_SERVER that reaches this daemon.</summary>
    public string Server { get; }

    public PulseNullSink()
    {
        _dir = Path.Combine(Path.GetTempPath(), "shadowline-pulse-" + Guid.NewGuid().ToString("N")[..8]);
        Server = "unix:" + Path.Combine(_dir, "native");
        if (!OperatingSystem.IsLinux()) { Problem = "the audio device test drives PulseAudio on Linux"; return; }
        var missing = Tools.Where(t => Which(t) is null).ToList();
        if (missing.Count > 0)
        {
            Problem = $"PulseAudio and sox are not installed here (missing {string.Join(", ", missing)}); .ci/run installs them, or apt-get install pulseaudio pulseaudio-utils sox";
            return;
        }
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "default.pa"), $"""
            load-module module-null-sink sink_name={Sink} rate=44100 channels=2
            set-default-sink {Sink}
            load-module module-native-protocol-unix socket={Path.Combine(_dir, "native")} auth-anonymous=1
            """);
        var psi = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The daemon has no business with the display the window tests share.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("XAUTHORITY");
        foreach (var a in (string[])["-n", "-F", Path.Combine(_dir, "default.pa"), "--daemonize=no", "--exit-idle-time=-1",
                     "--disallow-exit", "--use-pid-file=no", "--log-target=file:" + Path.Combine(_dir, "pulse.log")])
            psi.ArgumentList.Add(a);
        Environ(psi);
        _daemon = Process.Start(psi)!;
        _ = _daemon.StandardOutput.ReadToEndAsync();
        _ = _daemon.StandardError.ReadToEndAsync();

        // Up when pactl reaches it; a slow machine gets twenty seconds.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (_daemon.HasExited) break;
            if (Pactl("list", "short", "sinks").Output.Contains(Sink, StringComparison.Ordinal)) return;
            Thread.Sleep(200);
        }
        Problem = _daemon.HasExited
            ? $"the PulseAudio daemon would not start (exit {_daemon.ExitCode}); see {Path.Combine(_dir, "pulse.log")}"
            : "the PulseAudio daemon did not answer within 20 s";
    }

    /// <summary>Points a child process at this daemon and nowhere else.</summary>
    public void Environ(ProcessStartInfo psi)
    {
        psi.Environment["PULSE_SERVER"] = Server;
        psi.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(_dir, "run");
        psi.Environment["PULSE_STATE_PATH"] = Path.Combine(_dir, "state");
        psi.Environment["PULSE_CONFIG_PATH"] = Path.Combine(_dir, "config");
        psi.Environment["XDG_RUNTIME_DIR"] = _dir;
        psi.Environment["HOME"] = _dir; // the cookie and client config land here, not in the user's home
    }

    /// <summary>Records the sink's monitor into <paramref name="wav"/> while <paramref name="during"/> runs,
    /// plus half a second after it for the tail of the last sound.</summary>
    public void Record(string wav, Action during)
    {
        var psi = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-d", Sink + ".monitor", "--file-format=wav", "--rate=22050", "--channels=1", "--format=s16le", wav])
            psi.ArgumentList.Add(a);
        Environ(psi);
        using var rec = Process.Start(psi)!;
        var err = rec.StandardError.ReadToEndAsync();
        try
        {
            // The recording runs once the file has grown past its header.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !rec.HasExited && (!File.Exists(wav) || new FileInfo(wav).Length <= 44)) Thread.Sleep(50);
            if (rec.HasExited) throw new InvalidOperationException($"parec stopped at once: {err.Result}");
            during();
            Thread.Sleep(500);
        }
        finally
        {
            if (!rec.HasExited)
            {
                // SIGINT lets parec finish the file's header.
                using (var stop = Process.Start("kill", ["-INT", rec.Id.ToString(CultureInfo.InvariantCulture)])) stop.WaitForExit();
                if (!rec.WaitForExit(10_000)) rec.Kill();
            }
        }
    }

    /// <summary>The peak and RMS amplitude (0–1) of a recording, after the sox effects given.</summary>
    public static (double Peak, double Rms) Loudness(string wav, params string[] effects)
    {
        var r = Run("sox", [wav, "-n", .. effects, "stat"], 30_000);
        return (Stat(r.Error, "Maximum amplitude"), Stat(r.Error, "RMS     amplitude"));
    }

    private static double Stat(string text, string label)
    {
        foreach (var line in text.Split('\n'))
            if (line.StartsWith(label, StringComparison.Ordinal))
                return double.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"sox stat printed no '{label}': {text}");
    }

    private (string Output, string Error) Pactl(params string[] args)
    {
        var psi = Psi("pactl", args);
        Environ(psi);
        return Run(psi, 5000);
    }

    private static (string Output, string Error) Run(string file, string[] args, int timeoutMs) => Run(Psi(file, args), timeoutMs);

    private static ProcessStartInfo Psi(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static (string Output, string Error) Run(ProcessStartInfo psi, int timeoutMs)
    {
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(); return ("", "timed out"); }
        return (o.Result, e.Result);
    }

    public static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_daemon is { HasExited: false })
        {
            _daemon.Kill();
            _daemon.WaitForExit(10_000);
        }
        _daemon?.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
