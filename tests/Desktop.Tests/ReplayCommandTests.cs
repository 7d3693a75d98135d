/*
 * Drives recording and replay mostly through the real executable, started as a child process and
 * judged by its exit code, output and files. WalkedLevelFile supplies the replay tests with a file
 * whose end hash came from the executable itself, and those tests then damage, downgrade or alter
 * that file. The crash report test uses RunRecorder in this process instead, and the window test
 * records a live run, closes it and replays the result. The second class checks that a fault in an
 * unawaited task reaches the log. Tests that change the static Log settings put them back
 * afterwards.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Desktop.Tests;

/// <summary>Recording in the window, the replay command and --replay on the real executable, and the crash report.</summary>
[Collection("Window")] // a recorded window run must not see other tests' windows, keys or pointer
public class ReplayCommandTests
{
    /// <summary>Level 1 walked for two seconds from an empty save, written to a file with the end hash the
    /// executable itself reports for it (the game runs in its own process, as a player's would).</summary>
    private static string WalkedLevelFile(string dir, Func<Recording, Recording>? change = null)
    {
        // 150 frames of 1/60 s make 2.5 s. The second argument is false for frames 0 to 20 and
        // true for the remaining 129, about 2.15 s.
        var frames = new InputFrame[150];
        for (int i = 0; i < frames.Length; i++)
            frames[i] = new InputFrame(1f / 60f, i > 20, HeadlessHost.Centre, UiKey.None, FrameSignals.Focused);
        var r = new Recording { Level = 1, Today = new DateOnly(2026, 12, 23), CalendarOpensOnLaunch = false, AdLatency = 0.5, Frames = frames };
        var path = Path.Combine(dir, "walk.replay");
        ReplayFile.Write(path, r);
        // The first run has no end hash to compare with, so it must exit with 0 and print the hash
        // it computed. That hash is then written into the same file.
        var first = AppProcess.Run(["replay", path, "--data-dir", dir]);
        var m = System.Text.RegularExpressions.Regex.Match(first.Stdout, @"^replay hash ([0-9a-f]{16}) \(the recording has no end hash");
        Assert.True(first.ExitCode == 0 && m.Success, first.Stdout + first.Stderr);
        r = r with { EndHash = m.Groups[1].Value };
        // The change is applied after the real hash is set, so a caller can overwrite any field,
        // the end hash included.
        ReplayFile.Write(path, change is null ? r : change(r));
        return path;
    }

    [Fact]
    public void The_replay_command_prints_the_hash_and_whether_it_matches()
    {
        var dir = AppProcess.TempDir();
        var same = AppProcess.Run(["replay", WalkedLevelFile(dir), "--data-dir", dir]);
        Assert.True(same.ExitCode == 0, same.Stdout + same.Stderr);
        Assert.Matches(@"^replay hash [0-9a-f]{16} matches the recording\.$", same.Stdout.Trim());

        // The zero hash replaces the one just measured, which forces a mismatch. That must give
        // exit code 1 and a message naming the build stored in the file.
        var other = AppProcess.Run(["replay", WalkedLevelFile(dir, r => r with { Build = "0.1.0+old", EndHash = "0000000000000000" }), "--data-dir", dir]);
        Assert.Equal(1, other.ExitCode);
        Assert.Contains("differs from the recording's 0000000000000000: it was recorded on build 0.1.0+old", other.Stdout);
    }

    [Fact]
    public void A_damaged_replay_is_one_message_and_exit_code_1()
    {
        var dir = AppProcess.TempDir();
        var path = WalkedLevelFile(dir);
        var lines = File.ReadAllLines(path);
        const int HeaderLines = 9;
        File.WriteAllLines(path, lines.Take(lines.Length - 40)); // cut short: the end line and 39 frames gone
        var r = AppProcess.Run(["replay", path, "--data-dir", dir]);
        Assert.Equal(1, r.ExitCode);
        Assert.Equal($"shadowline: replay {path} line {lines.Length - 40}: ends after {lines.Length - 40 - HeaderLines} of 150 frames (the file is cut short)", r.Stderr.Trim());
    }

    [Fact]
    public void A_file_of_the_older_format_still_plays_and_an_unknown_version_is_one_message()
    {
        var dir = AppProcess.TempDir();
        var path = WalkedLevelFile(dir);
        var lines = File.ReadAllLines(path);
        var frames = ReplayFile.Read(path).Frames.Count;
        // The older format: no navigation and bound-key columns on the frame lines.
        static string Older(string l) => string.Join(' ', l.Split(' ')[..6]);
        // Counting from the end avoids relying on the header's length: the last line is the end
        // line and the 150 before it are frames. Only the version line and the frame lines change;
        // the end hash stays, so the shortened frames must still play to the same result.
        string[] v1 = [$"{ReplayFile.Magic} 1", .. lines[1..^(frames + 1)], .. lines[^(frames + 1)..^1].Select(Older), lines[^1]];
        File.WriteAllLines(path, v1);
        var old = AppProcess.Run(["replay", path, "--data-dir", dir]);
        Assert.True(old.ExitCode == 0, old.Stdout + old.Stderr);
        Assert.Matches(@"^replay hash [0-9a-f]{16} matches the recording\.$", old.Stdout.Trim());

        File.WriteAllLines(path, [$"{ReplayFile.Magic} 9", .. lines[1..]]);
        foreach (var args in new[] { new[] { "replay", path }, ["--replay", path] })
        {
            var r = AppProcess.Run([.. args, "--data-dir", dir]);
            Assert.Equal(1, r.ExitCode);
            Assert.Equal($"shadowline: replay {path} line 1: is format version 9; this build reads versions 1 to 2", r.Stderr.Trim());
        }
    }

    [Fact]
    public void A_crash_report_holds_the_exception_the_version_the_last_log_lines_and_a_readable_replay()
    {
        var dir = AppProcess.TempDir();
        var start = new Recording { Level = 2, StartingSave = [PreferenceEntry.Of("Score", 7)] };
        var recorder = new RunRecorder(start, dir, recordPath: null);
        // Each frame carries its own index as pointer X, so the assertions below can tell which
        // frames were kept. The run goes 5000 frames past FirstFrames, far enough for the recorder
        // to drop the older ones.
        for (int i = 0; i < RunRecorder.FirstFrames + 5000; i++) recorder.Add(new InputFrame(1f / 60f, i % 3 == 0, new Vector2(i, 1), UiKey.None, FrameSignals.Focused));
        using var tail = new LogTail();
        using (new LogQuiet()) Log.Info("the last thing before the fault");

        Exception fault;
        // Throwing and catching gives the exception a stack trace, which one merely constructed
        // would lack.
        try { throw new InvalidOperationException("the door script lost its door"); }
        catch (InvalidOperationException e) { fault = e; }
        var report = recorder.WriteCrashReport(fault, "stopped by an error", tail);

        Assert.NotNull(report);
        Assert.StartsWith(Path.Combine(dir, RunRecorder.CrashFolder), report);
        var text = File.ReadAllText(report);
        Assert.Contains("the door script lost its door", text);
        Assert.Contains($"version: {BuildInfo.Version}", text);
        Assert.Contains("the last thing before the fault", text);
        // The replay lies beside the report under the same name, with only the extension changed.
        var replay = ReplayFile.Read(Path.ChangeExtension(report, ".replay"));
        Assert.Equal(2, replay.Level);
        Assert.Equal(start.StartingSave, replay.StartingSave);
        Assert.Equal(3600, replay.Frames.Count); // past the first hour: the last 60 s at 60 Hz
        // Kept and dropped frames must add up to the frames recorded: FirstFrames + 1400 dropped
        // and 3600 kept.
        Assert.Equal(RunRecorder.FirstFrames + 5000 - 3600, replay.DroppedFrames);
        Assert.Equal(RunRecorder.FirstFrames + 4999f, replay.Frames[^1].Pointer.X);
        Assert.Null(replay.EndHash);

        // Within the first hour, or with --record, the whole run goes into the crash replay.
        foreach (var (record, frames) in new[] { ((string?)null, 5000), (Path.Combine(dir, "whole.replay"), RunRecorder.FirstFrames + 10) })
        {
            var r = new RunRecorder(start, dir, record);
            for (int i = 0; i < frames; i++) r.Add(new InputFrame(1f / 60f, false, new Vector2(i, 1), UiKey.None, FrameSignals.Focused));
            Thread.Sleep(2); // crash reports are named to the millisecond
            var whole = ReplayFile.Read(Path.ChangeExtension(r.WriteCrashReport(fault, "stopped by an error", tail)!, ".replay"));
            Assert.Equal(frames, whole.Frames.Count);
            Assert.Equal(0, whole.DroppedFrames);
            Assert.Equal(0f, whole.Frames[0].Pointer.X);
        }
    }

    private sealed class LogQuiet : IDisposable
    {
        /// <summary>
        /// The field initializer runs before the constructor body, so this holds the setting from
        /// before it was switched off. Dispose puts that back, even when the code inside the using
        /// throws.
        /// </summary>
        private readonly bool _was = Log.ToConsole;
        public LogQuiet() => Log.ToConsole = false;
        public void Dispose() => Log.ToConsole = _was;
    }

    [SkippableFact]
    public void A_run_recorded_in_the_window_replays_to_its_hash_headless_and_in_the_window()
    {
        Skip.If(DesktopApp.DisplayProblem() is not null, "no display (DISPLAY unset): run the tests under xvfb-run -a to open real windows");
        Skip.IfNot(OperatingSystem.IsLinux(), "closes the app with SIGTERM");
        var dir = AppProcess.TempDir();
        var file = Path.Combine(dir, "played.replay");
        var psi = new System.Diagnostics.ProcessStartInfo(AppProcess.DotnetHost) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in (string[])[AppProcess.AppDll, "--level", "1", "--ad-latency", "0.3", "--record", file, "--data-dir", dir]) psi.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(psi)!)
        {
            // Both pipes are read while the app runs; left unread, a full pipe would block the
            // child and it could not close.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            Thread.Sleep(3000);
            // SIGTERM asks the app to close in its own time, unlike Process.Kill. It must exit
            // with 0 within 20 seconds and leave a recording complete with its end hash.
            using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", p.Id.ToString()])) kill.WaitForExit();
            Assert.True(p.WaitForExit(20_000), "did not close after SIGTERM");
            Assert.True(p.ExitCode == 0, stderr.Result + stdout.Result);
        }
        var recorded = ReplayFile.Read(file);
        Assert.True(recorded.Frames.Count > 10);
        Assert.NotNull(recorded.EndHash);
        var log = File.ReadAllLines(Path.Combine(dir, DesktopPaths.LogFile));
        Assert.Contains($"Shadowline {BuildInfo.Version}", log[0]);
        // One and the same log line must name a known renderer and give the window size in digits.
        Assert.Contains(log, l => l.Contains("GL renderer: ") && !l.Contains("GL renderer: unknown")
            && System.Text.RegularExpressions.Regex.IsMatch(l, @"window \d+x\d+"));

        AppProcess.AssertReplaysMatch(file, dir, recorded.EndHash);
    }
}

public class UnhandledFaultTests
{
    [Fact]
    public void A_task_fault_no_one_looked_at_is_logged()
    {
        var lines = new List<string>();
        // The message can arrive on another thread, such as the finalizer's, so the list is only
        // touched under its lock.
        void Listen(LogLevel level, string text) { lock (lines) lines.Add(text); }
        var ctx = new DesktopContext(new DesktopOptions(), AppProcess.TempDir(), new DesktopSignals());
        DesktopApp.CatchUnhandled(ctx, DesktopApp.Tail);
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += Listen;
        try
        {
            Fault();
            // The runtime reports an unobserved task exception only once the faulted task has been
            // collected and finalized. One collection may not be enough, so up to 20 rounds are
            // tried, stopping as soon as the message appears.
            for (int i = 0; i < 20; i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                lock (lines) if (lines.Any(l => l.Contains("nobody awaited me"))) break;
            }
            lock (lines) Assert.Contains(lines, l => l.StartsWith("A background task failed and no one looked") && l.Contains("nobody awaited me"));
        }
        finally
        {
            // Log is static, so a listener or a silenced console left behind would carry over into
            // later tests.
            Log.Written -= Listen;
            Log.ToConsole = console;
        }
    }

    // In its own method so nothing on the test's stack keeps the task alive for the collector.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Fault()
    {
        // The wait below goes through the handle because t.Wait() or t.Result would rethrow the
        // exception and mark it as observed, and then nothing would be reported.
        var t = Task.Run(() => throw new InvalidOperationException("nobody awaited me"));
        ((IAsyncResult)t).AsyncWaitHandle.WaitOne(5000);
    }
}
