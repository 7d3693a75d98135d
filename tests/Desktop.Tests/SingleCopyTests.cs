/*
 * Checks that a data folder serves one running copy at a time and that the claim ends with the
 * process. A first copy is started in a window and holds the folder while further copies try it
 * and are turned away. It is then killed, and another run on the same folder must succeed. The
 * folder is deleted at the end whatever the outcome.
 */
using System.Diagnostics;
using Shadowline.Engine;

namespace Shadowline.Desktop.Tests;

/// <summary>Two real copies of the game on one data folder, and a first copy killed outright.</summary>
public class SingleCopyTests
{
    [SkippableFact]
    public void A_second_copy_on_a_folder_in_use_says_so_and_exits_1_and_a_killed_first_copy_locks_nobody_out()
    {
        Skip.If(DesktopApp.DisplayProblem() is not null, "the first copy plays in a real window: run the tests under xvfb-run -a");
        var dir = AppProcess.TempDir();
        try
        {
            var psi = new ProcessStartInfo(AppProcess.DotnetHost) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(AppProcess.AppDll);
            psi.Environment["DOTNET_EnableDiagnostics"] = "0"; // it is killed: leave no debug pipes behind in the temp folder
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dir);
            using var first = Process.Start(psi)!;
            try
            {
                // The log opens once the copy holds the folder.
                var log = Path.Combine(dir, DesktopPaths.LogFile);
                // Polls until the log file appears, and gives up early if the copy exits or 60
                // seconds pass. Starting the second copy sooner could let it take the folder
                // first.
                var waited = Stopwatch.StartNew();
                while (!File.Exists(log) && !first.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
                Assert.True(File.Exists(log), $"the first copy never started: {(first.HasExited ? first.StandardError.ReadToEnd() : "timed out")}");

                // A command and a plain launch with an option must both be refused with the same
                // message.
                foreach (var second in new[] { new[] { "autoplay", "--levels", "1" }, new[] { "--screenshot", Path.Combine(dir, "x.png") } })
                {
                    var r = AppProcess.Run([.. second, "--data-dir", dir]);
                    Assert.Equal(1, r.ExitCode);
                    Assert.Equal($"shadowline: another copy of the game is already using the data folder {dir}; close it first or choose another folder with --data-dir",
                        r.Stderr.Trim());
                }
            }
            finally
            {
                first.Kill(); // SIGKILL: no chance to release anything itself
                first.WaitForExit();
            }

            // Runs only after WaitForExit, so the first copy is really gone. Anything it left in
            // the folder must not count as still in use.
            var after = AppProcess.Run(["autoplay", "--levels", "1", "--data-dir", dir]);
            Assert.True(after.ExitCode == 0, after.Stdout + after.Stderr);
            Assert.StartsWith("level 26: completed", after.Stdout);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
