/*
 * Checks how GameAudio turns sound requests into plays on the world's audio device, using a
 * recording device that keeps the pitch, volume and ducking flag of each play. Tests of single
 * sounds get a seeded world from Boot, call GameAudio and then read the recorder, which outlives
 * the disposed world. The volume tests build their world themselves because they must hold its
 * preferences, and tests that depend on frames advance it through a HeadlessHost.
 */
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Audio;

public class GameAudioTests
{
    /// <summary>
    /// Seeds the world only after it is built, so two calls with equal seeds enter the test body
    /// with the same random sequence. The caller owns the world and must dispose it.
    /// </summary>
    private static (World World, RecordingAudio Audio) Boot(int seed)
    {
        var audio = new RecordingAudio();
        var world = GameBoot.CreateWorld(Fixtures.BuildList(2), new MemoryPreferences(), Fixtures.Services(audio: audio));
        world.SetSeed(seed);
        return (world, audio);
    }

    [Fact]
    public void Repeats_vary_in_pitch_and_volume_within_the_effects_spread_and_a_replay_varies_the_same_way()
    {
        var (w1, a1) = Boot(7);
        var (w2, a2) = Boot(7);
        using (w1)
        using (w2)
        {
            // The two worlds take turns, so equal records also show that one world's random draws
            // do not shift the other's.
            for (int i = 0; i < 20; i++) { GameAudio.Play(w1, Sfx.FootstepConcrete); GameAudio.Play(w2, Sfx.FootstepConcrete); }
        }
        Assert.Equal(a1.Played, a2.Played);
        // At least 16 of the 20 pitches must differ, which leaves room for a few chance repeats.
        Assert.True(a1.Played.Select(p => p.Pitch).Distinct().Count() > 15, "the steps all sound alike");
        Assert.All(a1.Played, p =>
        {
            Assert.InRange(p.Pitch, 0.92f, 1.08f);
            // The spread is 15% around a base volume of 0.55, so about 0.47 to 0.63.
            Assert.InRange(p.Volume, 0.55f * 0.85f, 0.55f * 1.15f);
            Assert.False(p.DucksMusic);
        });
    }

    [Fact]
    public void Stings_duck_the_music_and_steps_do_not()
    {
        var (w, a) = Boot(1);
        using (w)
        {
            foreach (var s in new[] { Sfx.Alert, Sfx.Catch, Sfx.BossDeath, Sfx.LevelComplete, Sfx.DailyClaim, Sfx.FootstepGrass, Sfx.Shot, Sfx.Click })
                GameAudio.Play(w, s);
        }
        Assert.Equal([true, true, true, true, true, false, false, false], a.Played.Select(p => p.DucksMusic));
    }

    [Fact]
    public void A_sound_for_every_frame_of_damage_plays_once_per_interval_of_game_time()
    {
        var (w, a) = Boot(5);
        using (w)
        {
            using var host = new HeadlessHost(w);
            float next = 0;
            for (int frame = 0; frame < 60; frame++) // one second at 60 frames
            {
                // The gate lives in the caller's variable, passed by reference. With the first
                // play at once and the rest 0.25 s apart, a second holds four plays instead of 60.
                GameAudio.PlayEvery(w, Sfx.BossHit, 0.25f, ref next);
                host.Step();
            }
            w.Time.timeScale = 0f; // paused: game time stands, so no more hits
            for (int frame = 0; frame < 60; frame++) { GameAudio.PlayEvery(w, Sfx.BossHit, 0.25f, ref next); host.Step(); }
        }
        // The count covers both loops, so four also means that the paused one added nothing.
        Assert.Equal(4, a.Count(Sfx.BossHit));
    }

    [Fact]
    public void The_stored_volumes_reach_the_device_when_the_world_is_built()
    {
        var prefs = new MemoryPreferences();
        // Must be stored before CreateWorld: no frame is stepped here, so only the build can carry
        // the values to the device.
        prefs.SetFloat(AudioSettings.EffectsKey, 0.4f);
        prefs.SetInt(AudioSettings.MutedKey, 1);
        var audio = new RecordingAudio();
        using var w = GameBoot.CreateWorld(Fixtures.BuildList(2), prefs, Fixtures.Services(audio: audio));
        Assert.Equal(AudioVolumes.Default with { Effects = 0.4f, Muted = true }, audio.Volumes);
        // The game's own vibration switch is another key and stays as it was.
        Assert.False(prefs.HasKey(Loader.KeyMute));
    }

    [Fact]
    public void A_volume_the_settings_panel_writes_reaches_the_device_in_the_next_frame()
    {
        var prefs = new MemoryPreferences();
        var audio = new RecordingAudio();
        using var w = GameBoot.CreateWorld(Fixtures.BuildList(2), prefs, Fixtures.Services(audio: audio));
        using var host = new HeadlessHost(w);
        var settings = new GameSettings(prefs);
        settings.music = 0.2f;
        settings.master = 0.5f;
        host.Step();
        Assert.Equal(AudioVolumes.Default with { Master = 0.5f, Music = 0.2f }, audio.Volumes);
        Assert.Equal(settings.effects, audio.Volumes.Effects);
        // The music gain is the product of master and music, 0.5 * 0.2 = 0.1; the tolerance
        // absorbs float rounding.
        Assert.Equal(0.1f, audio.Volumes.MusicGain, 1e-6f);
    }

    [Fact]
    public void Playing_allocates_nothing_once_warm()
    {
        var (w, _) = Boot(3);
        using (w)
        {
            // The recorder stores each play, and its growing list would be counted as allocation.
            w.Services.Set<IAudio>(new SilentAudio());
            long best = long.MaxValue;
            // One clean round of 1000 plays is enough. Earlier rounds may allocate while code and
            // caches warm up, so the lowest of up to five counts, and the loop ends at the first
            // zero.
            for (int attempt = 0; attempt < 5 && best > 0; attempt++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 1000; i++) GameAudio.Play(w, Sfx.FootstepConcrete);
                best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.Equal(0, best);
        }
    }
}
