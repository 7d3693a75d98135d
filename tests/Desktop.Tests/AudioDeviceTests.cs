namespace Shadowline.Desktop.Tests;

/// <summary>
/// The game on a real audio device: a PulseAudio null sink whose monitor is recorded while the game
/// runs with the pointer held, under a virtual display of its own (xvfb-run), so the shared display
/// of the other window tests never carries it. The catch is told apart by its band: it and
/// the rumble under the shake are the only effects with weight below 100 Hz.
/// </summary>
[Collection("Window")] // alone: no other window test shares the display or the CPU while it records
public class AudioDeviceTests(PulseNullSink pulse) : IClassFixture<PulseNullSink>
{
    private static readonly string[] LowBand = ["lowpass", "100", "lowpass", "100"];

    private (AppProcess.Result Run, string Wav) PlayAndRecord(int level, int frames, Action<Shadowline.Engine.IPreferences>? seed = null)
    {
        var window = DesktopApp.WindowProblem();
        Skip.If(window is not null, window);
        // CI installs PulseAudio (.ci/run), so there a missing daemon is a fault, not a reason to skip.
        if (pulse.Problem is not null && Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(pulse.Problem);
        Skip.If(pulse.Problem is not null, pulse.Problem);
        Skip.If(PulseNullSink.Which("xvfb-run") is null, "xvfb-run is not installed (apt-get install xvfb xauth)");
        var dir = AppProcess.TempDir();
        var wav = Path.Combine(dir, "heard.wav");
        if (seed is not null)
        {
            using var prefs = new Shadowline.Engine.SqlitePreferences(dir);
            seed(prefs);
        }
        AppProcess.Result? run = null;
        pulse.Record(wav, () => run = AppProcess.Run(
            ["--level", level.ToString(), "--hold", "--realtime", "--frames", frames.ToString(),
             "--screenshot", Path.Combine(dir, "last.png"), "--data-dir", dir],
            psi =>
            {
                pulse.Environ(psi);
                psi.ArgumentList.Insert(0, psi.FileName);
                foreach (var a in ((string[])["-a", "-s", "-screen 0 1280x1024x24"]).Reverse()) psi.ArgumentList.Insert(0, a);
                psi.FileName = "xvfb-run";
            }, timeoutMs: 180_000));
        Assert.True(run!.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}{run.Stdout}");
        Assert.Contains("Sounds loaded:", run.Stdout); // the device was found, not the silent stand-in
        return (run, wav);
    }

    [SkippableFact]
    public void A_held_walk_is_heard_on_the_device_and_no_catch_is()
    {
        // Three seconds up level 1's corridor: steps on concrete, the guard still far ahead.
        var (_, wav) = PlayAndRecord(level: 1, frames: 180);
        var all = PulseNullSink.Loudness(wav);
        Assert.True(all.Rms > 0.003 && all.Peak > 0.05, $"the recording is silence (peak {all.Peak}, rms {all.Rms})");
        var low = PulseNullSink.Loudness(wav, LowBand);
        Assert.True(low.Peak < 0.1, $"a walk sounds like a catch below 100 Hz (peak {low.Peak})");
    }

    [SkippableFact]
    public void A_run_the_guard_ends_records_the_catch()
    {
        // Level 1's guard meets a blind walker a few seconds in; the frames leave time for the fall.
        // Vibration off ("Mute" 1), so the rumble under the shake cannot stand in for the thud.
        var (_, wav) = PlayAndRecord(level: 1, frames: 600, seed: p => p.SetInt("Mute", 1));
        var low = PulseNullSink.Loudness(wav, LowBand);
        Assert.True(low.Peak > 0.2, $"no catch in the recording (peak below 100 Hz {low.Peak})");
    }
}
