using System.Diagnostics;

namespace Shadowline.Desktop.Tests;

/// <summary>
/// The game running in a real window, driven from outside with xdotool as a player's keyboard would
/// (each key held for a few frames, so the game's once-per-frame polling sees it). Closing it sends
/// SIGTERM, which the game treats like the window's close button.
/// </summary>
internal sealed class LiveWindow : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stderr, _stdout;
    public string DataDir { get; }
    public string Id { get; }

    public static string? Problem()
    {
        if (DesktopApp.DisplayProblem() is { } p) return p;
        if (!OperatingSystem.IsLinux()) return "drives X11 with xdotool";
        return Which("xdotool") ? null : "xdotool is not installed (.ci/run installs it)";
    }

    private readonly string? _display;

    public LiveWindow(string dataDir, params string[] args) : this(dataDir, null, args) { }

    /// <summary>The game on a display of the test's own (see <see cref="ScaledDisplay"/>).</summary>
    public static LiveWindow OnDisplay(string display, string dataDir, params string[] args) => new(dataDir, display, args);

    private LiveWindow(string dataDir, string? display, string[] args)
    {
        DataDir = dataDir;
        _display = display;
        // The window library dies with SIGSEGV (139) when the display is briefly unreachable, which other
        // virtual displays starting on the same machine can cause; one more try, as the other window tests do.
        for (int attempt = 1; ; attempt++)
        {
            var psi = new ProcessStartInfo(AppProcess.DotnetHost) { RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(AppProcess.AppDll);
            if (display is not null) psi.Environment["DISPLAY"] = display;
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
            foreach (var a in args) psi.ArgumentList.Add(a);
            _process = Process.Start(psi)!;
            _stderr = _process.StandardError.ReadToEndAsync();
            _stdout = _process.StandardOutput.ReadToEndAsync();
            try
            {
                Id = WaitFor("the window to appear", 30, () => _process.HasExited
                    ? throw new InvalidOperationException($"the game exited ({_process.ExitCode}) before its window appeared: {Output}")
                    : Xdo("search", "--all", "--onlyvisible", "--pid", _process.Id.ToString(), "--name", "^Shadowline$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault());
                break;
            }
            catch (InvalidOperationException) when (attempt == 1 && _process.HasExited && _process.ExitCode == 139) { }
        }
        Focus();
        Thread.Sleep(1500); // a few frames in the level (the first ones can be slow on a loaded machine)
        // A fresh data folder opens the day's reward first (it holds time); Backspace closes it.
        Tap("BackSpace");
        Thread.Sleep(300);
    }

    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;
    public string Output => _stderr.Result + _stdout.Result;

    public void Focus() => Xdo("windowfocus", "--sync", Id);

    /// <summary>Presses and releases each key in turn.</summary>
    public void Tap(params string[] keys)
    {
        foreach (var k in keys)
        {
            Xdo("keydown", k);
            Thread.Sleep(70);
            Xdo("keyup", k);
            Thread.Sleep(110);
        }
    }

    /// <summary>Presses and releases the keys in turn with hardly a pause between, as quick taps during a slow frame
    /// arrive. Each 2 ms after the last: the window library drops a second press of a key within the same millisecond.</summary>
    public void TapWithinOneFrame(params string[] keys)
    {
        Xdo(["key", "--delay", keys.Length > 1 ? "2" : "0", .. keys]);
        Thread.Sleep(110);
    }

    public (int Width, int Height) Size()
    {
        var text = Xdo("getwindowgeometry", Id);
        var line = text.Split('\n').First(l => l.Contains("Geometry:"));
        var wh = line.Split(':')[1].Trim().Split('x');
        return (int.Parse(wh[0]), int.Parse(wh[1]));
    }

    public (int X, int Y) Position()
    {
        var line = Xdo("getwindowgeometry", Id).Split('\n').First(l => l.Contains("Position:"));
        var xy = line.Split(':')[1].Trim().Split(' ')[0].Split(',');
        return (int.Parse(xy[0]), int.Parse(xy[1]));
    }

    public void Resize(int w, int h) => Xdo("windowsize", "--sync", Id, w.ToString(), h.ToString());

    public void Move(int x, int y) => Xdo("windowmove", "--sync", Id, x.ToString(), y.ToString());

    public void Click(int x, int y)
    {
        PointAt(x, y);
        Xdo("mousedown", "1");
        Thread.Sleep(90);
        Xdo("mouseup", "1");
        Thread.Sleep(150);
    }

    /// <summary>Moves the pointer there, then presses and releases the left button with no pause between, as a
    /// touchpad's tap or a quick click during a slow frame arrives.</summary>
    public void ClickWithinOneFrame(int x, int y)
    {
        PointAt(x, y);
        Xdo("click", "1");
        Thread.Sleep(150);
    }

    private void PointAt(int x, int y)
    {
        Xdo("mousemove", "--window", Id, x.ToString(), y.ToString());
        Thread.Sleep(80);
    }

    /// <summary>F2, then the path of the screenshot it wrote.</summary>
    public string Screenshot()
    {
        var before = Shots().ToHashSet();
        Tap("F2");
        return WaitFor("F2's screenshot", 10, () => Shots().FirstOrDefault(s => !before.Contains(s) && new FileInfo(s).Length > 0 && Png.TryLoad(s)));
    }

    public string[] Shots() => Directory.GetFiles(DataDir, "screenshot-*.png").Order().ToArray();

    public bool WaitForExit(int seconds) => _process.WaitForExit(seconds * 1000);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString()])) kill.WaitForExit();
            if (!_process.WaitForExit(20_000)) _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
    }

    public static T WaitFor<T>(string what, double seconds, Func<T?> probe) where T : class
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (probe() is { } v) return v;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"waited {seconds} s for {what}");
    }

    private string Xdo(params string[] args) => XdoOn(_display, args);

    public static string XdoOn(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (display is not null) psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static bool Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
}
