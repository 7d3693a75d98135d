using System.Diagnostics;

namespace Shadowline.Desktop.Tests;

/// <summary>Runs the real executable as a child process (Raylib keeps one window per process, and a
/// driver crash then fails one test instead of the whole run).</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Shadowline.Desktop.dll");

    /// <summary>The dotnet host running the tests (the SDK says where), else the one on PATH.</summary>
    public static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    /// <summary>Exit status of a process killed by SIGSEGV, as the runtime reports it.</summary>
    private const int NativeCrash = 139;

    /// <summary>Plays a recording headless and then in a window; both must end on the recorded hash.</summary>
    public static void AssertReplaysMatch<THash>(string file, string dataDir, THash endHash)
    {
        foreach (var command in new[] { "replay", "--replay" })
        {
            var r = Run([command, file, "--data-dir", dataDir]);
            Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
            Assert.Contains($"replay hash {endHash} matches the recording.", r.Stdout);
        }
    }

    public static Result Run(IEnumerable<string> args, Action<ProcessStartInfo>? tweak = null, int timeoutMs = 120_000)
    {
        var list = args.ToList();
        var r = RunOnce(list, tweak, timeoutMs);
        // Software GL under a virtual display has crashed inside the native library now and then
        // (a null GL entry point, never reproduced on demand). One retry keeps such a flake from
        // failing a run; a second crash in a row is reported as the failure it is.
        if (r.ExitCode == NativeCrash)
        {
            Console.Error.WriteLine($"shadowline {string.Join(' ', list)}: native crash, running it once more");
            r = RunOnce(list, tweak, timeoutMs);
        }
        return r;
    }

    private static Result RunOnce(List<string> args, Action<ProcessStartInfo>? tweak, int timeoutMs)
    {
        var psi = new ProcessStartInfo(DotnetHost) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        tweak?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"shadowline {string.Join(' ', args)} did not finish in {timeoutMs} ms");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static readonly List<string> Made = new();

    // Folders handed out to tests (and to the copies they start) go when the test run ends.
    static AppProcess() => AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveTempDirs();

    /// <summary>A fresh folder, removed when the test run ends.</summary>
    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "shadowline-tests-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        lock (Made) Made.Add(d);
        return d;
    }

    private static void RemoveTempDirs()
    {
        lock (Made)
        {
            foreach (var d in Made)
            {
                try { if (Directory.Exists(d)) Directory.Delete(d, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            Made.Clear();
        }
    }
}
