using System.Runtime.InteropServices;
using Shadowline.Engine;

namespace Shadowline.Desktop.Tests;

/// <summary>
/// The game on a real audio device: a PulseAudio null sink whose monitor is recorded while the game
/// runs under the virtual display with the pointer held. The catch is told apart by its band: it and
/// the rumble under the shake are the only effects with weight below 100 Hz.
/// </summary>
[Collection("Window")] // alone: no other window test shares the display or the CPU while it records
public partial class AudioDeviceTests(PulseNullSink pulse) : IClassFixture<PulseNullSink>
{
    private static readonly string[] LowBand = ["lowpass", "100", "lowpass", "100"];

    private (AppProcess.Result Run, string Wav) PlayAndRecord(int level, int frames, Action<Shadowline.Engine.IPreferences>? seed = null)
    {
        var window = DesktopApp.WindowProblem();
        Skip.If(window is not null, window);
        // CI installs PulseAudio (.ci/run), so there a missing daemon is a fault, not a reason to skip.
        if (pulse.Problem is not null && Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(pulse.Problem);
        Skip.If(pulse.Problem is not null, pulse.Problem);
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
            pulse.Environ, timeoutMs: 180_000));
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

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetNativeEnv(string name);

    [SkippableFact]
    public void On_the_device_every_sound_loads_and_playing_allocates_nothing()
    {
        if (pulse.Problem is not null && Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(pulse.Problem);
        Skip.If(pulse.Problem is not null, pulse.Problem);
        // The audio library reads the server from the process's own environment, in this process.
        SetNativeEnv("PULSE_SERVER", pulse.Server, 1);
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            using var audio = RaylibAudio.Open(Path.Combine(ContentPaths.Find(), "sounds"));
            var device = Assert.IsType<RaylibAudio>(audio);
            Assert.Equal(Directory.GetFiles(Path.Combine(ContentPaths.Find(), "sounds", "effects"), "*.wav").Length, device.EffectCount);
            Assert.Equal(Directory.GetFiles(Path.Combine(ContentPaths.Find(), "sounds", "loops"), "*.ogg").Length, device.LoopCount);

            audio.StartLoop("ambient_lab");
            long best = long.MaxValue;
            for (int attempt = 0; attempt < 5 && best > 0; attempt++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 200; i++)
                {
                    audio.Play("footstep_concrete", 0.5f, 0.9f + i % 5 * 0.05f, ducksMusic: i % 50 == 0);
                    audio.Update(1 / 60f);
                }
                audio.Volumes = AudioVolumes.Default with { Music = 0.2f };
                best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            audio.StopLoop("ambient_lab");
            Assert.Equal(0, best);
        }
        finally
        {
            Log.ToConsole = console;
            UnsetNativeEnv("PULSE_SERVER");
        }
    }
}
