/*
 * Tests stored volumes, the ducking of music under a sting, and the audio settings a scene
 * carries, with in-memory preferences and a recording audio service in place of a device. The
 * settings tests follow a value from the preferences to AudioVolumes and on to the service.
 * MusicDuck needs no world and is advanced by hand. LevelAudio runs inside a stepped world, and
 * its effect is read from the recorded loop events.
 */
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Audio;

public class AudioSettingsTests
{
    /// <summary>
    /// AudioSettings finds both the store and the device through the world. The caller keeps its
    /// own references to the two, so it can look at each side after a change.
    /// </summary>
    private static World WorldWith(RecordingAudio audio, MemoryPreferences prefs)
    {
        var w = new World { Preferences = prefs };
        w.Services.Set<IAudio>(audio);
        return w;
    }

    [Theory]
    [InlineData(float.NaN, 1f)]  // a damaged value takes the default
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(7f, 1f)]         // never louder than full
    [InlineData(0.25f, 0.25f)]
    public void Stored_master_volumes_are_read_back_inside_0_to_1(float stored, float read)
    {
        var prefs = new MemoryPreferences();
        // Written straight to the store, past the clamping in AudioSettings.Set, so Load alone has
        // to bring the value into range. NaN needs a check of its own, because an ordinary clamp
        // lets it through.
        prefs.SetFloat(AudioSettings.MasterKey, stored);
        Assert.Equal(read, AudioSettings.Load(prefs).Master);
    }

    [Fact]
    public void An_empty_store_gives_the_default_volumes()
    {
        Assert.Equal(AudioVolumes.Default, AudioSettings.Load(new MemoryPreferences()));
    }

    [Fact]
    public void A_slider_change_is_stored_clamped_and_reaches_the_device_at_once()
    {
        var prefs = new MemoryPreferences();
        var audio = new RecordingAudio();
        using var w = WorldWith(audio, prefs);

        AudioSettings.Set(w, AudioChannel.Music, 0.3f);
        AudioSettings.Set(w, AudioChannel.Effects, 1.5f);
        AudioSettings.SetMuted(w, true);

        // Master was never set and keeps its default of 1, while the 1.5 asked for effects arrives
        // as 1.
        Assert.Equal(new AudioVolumes(1f, 0.3f, 1f, true), audio.Volumes);
        Assert.Equal(0.3f, prefs.GetFloat(AudioSettings.MusicKey));
        Assert.Equal(1f, prefs.GetFloat(AudioSettings.EffectsKey));
        Assert.Equal(1, prefs.GetInt(AudioSettings.MutedKey));
        // Muting brings the gain to zero but leaves the chosen levels alone, which is why unmuting
        // below gives 0.3 again without another Set.
        Assert.Equal(0f, audio.Volumes.EffectsGain);
        Assert.Equal(0.3f, AudioSettings.Get(w, AudioChannel.Music));

        AudioSettings.SetMuted(w, false);
        Assert.Equal(0.3f, audio.Volumes.MusicGain);
    }

    [Fact]
    public void Applying_without_an_audio_service_names_what_is_missing()
    {
        using var w = new World();
        var e = Assert.Throws<MissingServiceException>(() => AudioSettings.Apply(w));
        Assert.Contains(nameof(IAudio), e.Message);
    }
}

public class MusicDuckTests
{
    /// <summary>
    /// The rows are computed from MusicDuck's own constants, so retuning them keeps the test valid.
    /// The way back is linear: a ducked gain of 0.4 would read 0.7 halfway through the release.
    /// </summary>
    [Theory]
    [InlineData(0f, MusicDuck.DuckedGain)]
    [InlineData(MusicDuck.HoldSeconds - 0.05f, MusicDuck.DuckedGain)]                                // held
    [InlineData(MusicDuck.HoldSeconds + MusicDuck.ReleaseSeconds / 2, (1f + MusicDuck.DuckedGain) / 2)] // halfway back
    [InlineData(MusicDuck.HoldSeconds + MusicDuck.ReleaseSeconds + 0.01f, 1f)]
    public void A_sting_ducks_the_music_holds_it_down_then_brings_it_back(float after, float gain)
    {
        var duck = new MusicDuck();
        Assert.Equal(1f, duck.Gain);
        duck.Sting();
        // Time passes in slices of 0.01 s with the last one cut to fit. The small margin keeps
        // float error from adding a sliver at the end. For zero seconds the loop does not run, so
        // Sting itself must drop the gain.
        for (float t = 0; t < after - 1e-4f; t += 0.01f) duck.Advance(MathF.Min(0.01f, after - t));
        Assert.Equal(gain, duck.Gain, 0.02f);
    }

    [Fact]
    public void A_second_sting_while_the_music_comes_back_holds_it_down_again()
    {
        var duck = new MusicDuck();
        duck.Sting();
        // This lands in the middle of the release. The second sting must then restart the whole
        // hold, not resume the old one.
        duck.Advance(MusicDuck.HoldSeconds + MusicDuck.ReleaseSeconds / 2);
        duck.Sting();
        duck.Advance(MusicDuck.HoldSeconds - 0.1f);
        Assert.Equal(MusicDuck.DuckedGain, duck.Gain);
    }
}

public class LevelAudioTests
{
    [Fact]
    public void The_scenes_loop_plays_while_its_object_is_live_and_stops_when_it_goes()
    {
        var audio = new RecordingAudio();
        using var w = new World();
        w.Services.Set<IAudio>(audio);
        var o = w.CreateObject("Level audio");
        var la = o.AddComponent<LevelAudio>();
        la.ambient = "ambient_lab"; // set after creation, as a scene file sets it
        Assert.Empty(audio.LoopEvents); // not before the scene's first frame
        w.Step(1 / 60f);
        Assert.Equal(["start:ambient_lab"], audio.LoopEvents);
        // No step follows, so deactivation has to stop the loop at once.
        o.SetActive(false);
        Assert.Empty(audio.PlayingLoops);
        o.SetActive(true);
        // The destruction takes effect during the next step, and it must stop the restarted loop
        // just as deactivation did.
        Component.Destroy(o);
        w.Step(1 / 60f);
        Assert.Equal(["start:ambient_lab", "stop:ambient_lab", "start:ambient_lab", "stop:ambient_lab"], audio.LoopEvents);
    }

    [Theory]
    [InlineData(null, "concrete")]   // no LevelAudio in the scene
    [InlineData("", "concrete")]
    [InlineData("grass", "grass")]
    public void A_scene_is_concrete_underfoot_unless_it_names_its_surface(string? surface, string expected)
    {
        using var w = new World();
        w.Services.Set<IAudio>(new SilentAudio());
        // For null no LevelAudio is created at all, so SurfaceOf has to cope with finding none as
        // well as with an empty name.
        if (surface is not null) w.CreateObject("Level audio").AddComponent<LevelAudio>().surface = surface;
        Assert.Equal(expected, LevelAudio.SurfaceOf(w));
    }
}
