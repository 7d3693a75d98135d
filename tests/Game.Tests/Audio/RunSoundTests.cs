using Shadowline.Engine;
using Shadowline.Game.Tests.Content;

namespace Shadowline.Game.Tests.Audio;

/// <summary>What a whole run on the real content asks the audio device to play, and when.</summary>
public class RunSoundTests
{
    private static ContentRun Run(RecordingAudio audio, int level, MemoryPreferences? prefs = null) =>
        new(prefs, level: level, audio: audio);

    private static int Steps(RecordingAudio audio) => audio.Count(Sfx.FootstepConcrete) + audio.Count(Sfx.FootstepGrass);

    [Theory]
    [InlineData(26, Sfx.FootstepGrass)]   // the tutorial's courtyard names its grass
    [InlineData(3, Sfx.FootstepConcrete)] // a level that names no surface
    public void Steps_fall_once_per_stride_while_held_on_the_scenes_surface_and_stop_when_the_hero_stands(int level, string step)
    {
        var audio = new RecordingAudio();
        using var run = Run(audio, level);
        var hero = run.Hero;
        hero.immortality = true;

        run.Hold(true);
        run.Host.RunSeconds(3f);
        int walked = audio.Count(step);
        float stride = Footsteps.BaseSpeed / (2f * 1.6f);
        // 0.75 stride to the first footfall, then one per stride.
        int expected = (int)((hero.distanceTravelled - 0.75f * stride) / stride) + 1;
        Assert.InRange(walked, expected - 1, expected + 1);
        Assert.Equal(walked, Steps(audio)); // no step of another surface

        run.Hold(false);
        run.Host.RunSeconds(0.1f); // the step that lands with the release
        int atRelease = Steps(audio);
        run.Host.RunSeconds(3f);
        Assert.Equal(atRelease, Steps(audio));
        Assert.Equal("", run.Problems());
    }

    [Fact]
    public void Steps_quicken_as_the_speed_grows()
    {
        int StepsIn3Seconds(float speed)
        {
            var audio = new RecordingAudio();
            var prefs = new MemoryPreferences();
            prefs.SetFloat(Loader.KeyMoveSpeed, speed);
            using var run = Run(audio, 1, prefs); // level 1's corridor: three seconds of walk without a stop
            run.Hero.immortality = true;
            run.Hold(true);
            run.Host.RunSeconds(3f);
            return Steps(audio);
        }

        int slow = StepsIn3Seconds(2.7f), fast = StepsIn3Seconds(3.5f);
        Assert.InRange(slow, 9, 11); // the walk animation's 3.2 footfalls a second
        Assert.True(fast >= slow + 2, $"{fast} steps at 3.5 against {slow} at 2.7");
    }

    [Fact]
    public void The_first_launch_sounds_steps_to_the_gate_none_at_its_hint_stops_then_the_jingle_once()
    {
        var audio = new RecordingAudio();
        using var run = Run(audio, 26);
        var hero = run.Hero;
        Assert.Equal(["start:" + Loops.Yard], audio.LoopEvents);

        run.Hold(true);
        // The first hint stop halts the held hero: it stands there, so no step sounds.
        Assert.True(run.RunUntil(() => !hero.isMovable, 5f), "the first hint stop never halted the hero");
        Assert.InRange(hero.distanceTravelled, 1f, 4f);
        int atStop = Steps(audio);
        Assert.True(atStop > 0, "no step before the first hint");
        run.Host.RunSeconds(2f);
        Assert.Equal(atStop, Steps(audio));

        Assert.True(run.RunUntil(() => audio.Count(Sfx.LevelComplete) > 0, 60f), "no jingle before the gate");
        Assert.False(hero.isMovable); // it plays as the exit stops the hero, not before
        var jingle = audio.Played[^1];
        Assert.Equal(Sfx.LevelComplete, jingle.Name);
        Assert.True(jingle.DucksMusic);
        Assert.True(Steps(audio) > 30, $"only {Steps(audio)} steps on the way");

        int before = audio.Played.Count;
        run.Host.RunSeconds(3f); // still holding, behind the overlay
        Assert.Equal(before, audio.Played.Count);
        Assert.Equal(1, audio.Count(Sfx.LevelComplete));

        // The overlay's "next" button clicks; the next level's load stops the park's loop and the
        // loading yard starts its own on its first frame.
        Assert.True(UiRouter.Click(run.World, "Next"), "no Next button on the overlay");
        Assert.Equal(1, audio.Count(Sfx.Click));
        run.Host.Step();
        Assert.Equal(["start:" + Loops.Yard, "stop:" + Loops.Yard], audio.LoopEvents.Take(2));
        run.Host.Step();
        Assert.Equal(["start:" + Loops.Yard, "stop:" + Loops.Yard, "start:" + Loops.Yard], audio.LoopEvents);
    }

    [Fact]
    public void The_shop_plays_the_menu_theme_and_a_level_brings_its_own_loop_instead()
    {
        var audio = new RecordingAudio();
        using var run = Run(audio, 0);
        Assert.Equal(["start:" + Loops.Menu], audio.LoopEvents);
        run.World.Scenes.LoadScene(26);
        run.Host.Step();
        Assert.Equal(["start:" + Loops.Menu, "stop:" + Loops.Menu, "start:" + Loops.Yard], audio.LoopEvents);
    }

    [Fact]
    public void Paused_the_held_pointer_walks_no_steps_and_the_game_makes_no_sound()
    {
        var audio = new RecordingAudio();
        using var run = Run(audio, 1);
        run.Hero.immortality = true;
        run.Hold(true);
        run.Host.RunSeconds(1f);
        Assert.True(Steps(audio) > 0);

        PauseOrResume(run);
        Assert.Equal(0f, run.World.Time.timeScale);
        int before = audio.Played.Count;
        run.Host.RunSeconds(3f);
        Assert.Equal(before, audio.Played.Count);

        PauseOrResume(run);
        run.Host.RunSeconds(1f);
        Assert.True(audio.Played.Count > before, "no steps after the resume");
    }

    // Esc on the desktop: the launch scene's pause panel, which stops the time scale.
    private static void PauseOrResume(ContentRun run) => Loader.Instance!.TogglePause();

    [Theory]
    [InlineData(0, 1, true)]  // "Mute" 0: the device vibrates, the rumble sounds under the shake
    [InlineData(1, 1, false)] // vibration off: no shake, no rumble
    [InlineData(0, 0, false)] // the camera shake switched off in the settings: no rumble either
    public void A_guards_touch_plays_the_catch_once_ducking_the_music_and_the_rumble_only_with_vibration_and_shake_on(int mute, int shake, bool rumble)
    {
        var audio = new RecordingAudio();
        var prefs = new MemoryPreferences();
        prefs.SetInt(Loader.KeyMute, mute);
        prefs.SetInt(GameSettings.KeyShake, shake);
        using var run = Run(audio, 1, prefs); // level 1's guard catches a blind walker
        var hero = run.Hero;
        run.Hold(true);
        Assert.True(run.RunUntil(() => hero.IsDead, 60f), "the guard never caught the hero");
        run.Host.RunSeconds(2f);

        Assert.Equal(1, audio.Count(Sfx.Catch));
        Assert.True(audio.Played.Single(p => p.Name == Sfx.Catch).DucksMusic);
        Assert.Equal(rumble ? 1 : 0, audio.Count(Sfx.Rumble));
        int catchAt = audio.Played.FindIndex(p => p.Name == Sfx.Catch);
        Assert.DoesNotContain(audio.Played.Skip(catchAt), p => p.Name == Sfx.FootstepConcrete);
    }
}
