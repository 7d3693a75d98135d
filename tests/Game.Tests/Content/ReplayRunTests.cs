using System.Numerics;
using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Content;

/// <summary>A real level played by the autoplay pilot, recorded, and replayed from the file alone.</summary>
public sealed class ReplayRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"shadowline-replay-{Guid.NewGuid():N}");
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Plays the first level from launch on a save that already holds a few values, with ads that
    /// take a while and sometimes bring nothing, and records it the way the desktop does.</summary>
    private static Recording RecordFirstLevel()
    {
        var start = new Recording
        {
            Seed = 99,
            Today = new DateOnly(2026, 12, 23),
            CalendarClaim = (2, new DateOnly(2026, 12, 22)),
            AdFill = 0.5,
            AdLatency = 0.7,
            StartingSave = [PreferenceEntry.Of(Loader.KeyScore, 40), PreferenceEntry.Of(Loader.KeyMoveSpeed, 2.9f)],
        };
        string content = ContentPaths.Find();
        using var world = Replays.CreateWorld(start, GameContent.LoadBuildList(content), AdUnitSettings.Load(content));
        var recording = Replays.Start(world, level: null, start.Today!.Value, Replays.AdOptions(start));
        var tape = InputTape.WholeRun();
        Assert.True(Autoplay.Play(world, 1, TextWriter.Null, tape), "the pilot completes the first level");
        return recording with { Frames = tape.ToArray(), EndHash = Replays.Hash(world) };
    }

    private static readonly Lazy<Recording> FirstLevel = new(RecordFirstLevel);

    [Fact]
    public void A_recorded_level_replays_from_its_file_to_the_same_hash_every_time()
    {
        var recorded = FirstLevel.Value;
        Assert.True(recorded.Frames.Count > 120, "the level takes more than two seconds");
        Assert.Equal(2, recorded.CalendarClaim?.Day);
        Assert.Contains(recorded.StartingSave, e => e.Key == Loader.KeyScore && e.Int == 40);

        var path = Path.Combine(_dir, "run.replay");
        ReplayFile.Write(path, recorded);
        var read = ReplayFile.Read(path);
        string first = Replays.PlayFile(read), second = Replays.PlayFile(read);

        Assert.Equal(recorded.EndHash, first);
        Assert.Equal(first, second);
        Assert.Contains("matches the recording", Replays.Verdict(read, first, out bool ok));
        Assert.True(ok);
    }

    [Fact]
    public void A_replay_that_plays_differently_says_so_and_names_both_builds()
    {
        var recorded = FirstLevel.Value;
        // Let go of the pointer for the second half of the run: the hero stops short of the exit.
        var frames = recorded.Frames.ToArray();
        for (int i = frames.Length / 2; i < frames.Length; i++) frames[i] = frames[i] with { Held = false };
        var changed = recorded with { Frames = frames };
        string hash = Replays.PlayFile(changed);
        Assert.NotEqual(recorded.EndHash, hash);

        Assert.Contains($"differs from the recording's {recorded.EndHash} on the same build", Replays.Verdict(changed, hash, out bool same));
        Assert.False(same);
        var other = changed with { Build = "0.9.0+old" };
        var verdict = Replays.Verdict(other, hash, out _);
        Assert.Contains("recorded on build 0.9.0+old", verdict);
        Assert.Contains($"replayed on build {BuildInfo.Version}", verdict);
    }

    [Fact]
    public void The_starting_save_decides_the_run()
    {
        // Same input, another stored level: the replay must not match (the save is part of the recording).
        var recorded = FirstLevel.Value;
        var moved = recorded with { StartingSave = [.. recorded.StartingSave, PreferenceEntry.Of(Loader.KeyActiveScene, 2)] };
        Assert.NotEqual(recorded.EndHash, Replays.PlayFile(moved));
    }

    [Fact]
    public void A_failed_autoplay_run_leaves_a_replay_that_reproduces_it()
    {
        // A save that points at the shop: the pilot finds no hero there and reports the level stuck.
        var dataDir = Path.Combine(_dir, "data");
        Directory.CreateDirectory(dataDir);
        using (var prefs = new SqlitePreferences(dataDir)) prefs.SetInt(Loader.KeyActiveScene, 0);
        var replays = Path.Combine(_dir, "replays");
        var output = new StringWriter();
        int code = Autoplay.Run(new AutoplayOptions(dataDir, Levels: 1, ReplayDir: replays), output);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        Assert.True(code == 1, output.ToString());
        var file = Assert.Single(Directory.GetFiles(replays, "*.replay"));
        Assert.Contains(file, output.ToString());
        var r = ReplayFile.Read(file);
        Assert.Contains(r.StartingSave, e => e.Key == Loader.KeyActiveScene && e.Int == 0);
        Assert.NotNull(r.EndHash);
        Assert.Equal(r.EndHash, Replays.PlayFile(r));
    }
}
