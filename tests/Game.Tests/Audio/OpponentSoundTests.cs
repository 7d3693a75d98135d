/*
 * Drives real levels and menus against a recording audio device, then checks the count and order
 * of the effects it was asked for. The watcher and door tests hold the pointer in a ContentRun and
 * wait for a condition, while the guard and boss tests let Autoplay's pilot finish a level through
 * Autoplayed. The menu test triggers its rewards by hand. In each case the recorder is handed in
 * before the world is built and read afterwards.
 */
using Shadowline.Engine;
using Shadowline.Game.Tests.Content;
using Shadowline.Game.Tests.Menus;
using Shadowline.Game.Tests.Progress;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Audio;

/// <summary>The sounds of the opponents, doors and menus on the real content: each at its moment, once
/// where the moment repeats every frame.</summary>
public class OpponentSoundTests
{
    [Fact]
    public void A_watcher_sounds_its_alert_once_at_the_first_sighting_though_it_sees_the_hero_every_frame_after()
    {
        var audio = new RecordingAudio();
        using var run = new ContentRun(level: 3, audio: audio);
        var watcher = run.World.FindComponent<POVDetection>()!;
        run.Hold(true);
        // The fall of shootpov marks the sighting. RunUntil stops at that point, which is what
        // lets the last recorded sound be checked for its timing below.
        Assert.True(run.RunUntil(() => !watcher.shootpov, 60f), "the watcher never saw the hero");
        var alert = Assert.Single(audio.Played, p => p.Name == Sfx.Alert);
        Assert.True(alert.DucksMusic);
        Assert.Equal(Sfx.Alert, audio.Played[^1].Name); // it sounds in the frame of the sighting
        run.Host.RunSeconds(2.5f);                       // still in view, the test passing each frame
        Assert.Equal(1, audio.Count(Sfx.Alert));
    }

    /// <summary>Autoplay's pilot plays <paramref name="level"/> once with the recording device.</summary>
    private static (string Line, RecordingAudio Audio) Autoplayed(int level, Action<World>? look = null)
    {
        var audio = new RecordingAudio();
        // The world is disposed on return, but the recorder is a plain object the caller can still
        // read.
        using var world = GameContent.CreateWorld(new MemoryPreferences(), Fixtures.Services(audio: audio));
        var pilot = new Autoplay.Pilot(new HeadlessHost(world, Autoplay.FrameDelta));
        GameBoot.Launch(world, level);
        bool looked = false;
        // The cap of 36,000 frames keeps a stuck pilot from hanging the test; "undecided" then
        // fails the callers' check for a completed line.
        for (int i = 0; i < 60 * 600; i++)
        {
            var outcome = pilot.Frame();
            // Runs the callback once, after the first frame in which the level is the active
            // scene, because its objects cannot be found before that.
            if (!looked && world.Scenes.activeSceneIndex == level) { look?.Invoke(world); looked = true; }
            // The outcome stays null while the level is still being played.
            if (outcome is { } o) return ($"level {o.index}: {o.text}", audio);
        }
        return ("undecided", audio);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void Each_shooting_guard_shot_down_sounds_one_shot(int level)
    {
        var (line, audio) = Autoplayed(level);
        Assert.StartsWith($"level {level}: completed", line);
        Assert.InRange(audio.Count(Sfx.Shot), 1, 8);
        // These levels must sound their shots as guard shots only; a boss hit here would mean the
        // wrong effect was chosen.
        Assert.Equal(0, audio.Count(Sfx.BossHit));
    }

    [Theory]
    [InlineData(7)]  // the boss that holds the hero while it is shot
    [InlineData(14)] // the walking boss
    public void A_boss_sounds_a_hit_per_shot_of_the_gun_and_falls_once_though_its_death_repeats_every_frame(int level)
    {
        float health = 0;
        // Full health is read while the boss is still there, from whichever of the two boss types
        // the level holds; the second lookup runs only if the first finds none.
        var (line, audio) = Autoplayed(level, w => health = w.FindComponent<Boss>()?.maxhealth ?? w.FindComponent<Boss14>()!.maxhealth);
        Assert.StartsWith($"level {level}: completed", line);
        Assert.Equal(1, audio.Count(Sfx.BossDeath));
        // Health drops every frame of contact, so the frames of contact are known; a shot is 18 of them.
        int frames = (int)MathF.Ceiling(health / Boss.DamagePerFrame);
        int hits = audio.Count(Sfx.BossHit);
        // The expected number is frames / 18, and the upper bound allows twice that: 180 frames of
        // contact mean about 10 hits and at most 20. A sound per frame would break it, and a
        // single sound would miss the lower bound.
        Assert.InRange(hits, 2, frames / 9);
        int death = audio.Played.FindIndex(p => p.Name == Sfx.BossDeath);
        Assert.True(audio.Played[death].DucksMusic);
        // The death was counted above, so the index is valid. From that entry on, no further hit
        // may appear.
        Assert.DoesNotContain(audio.Played.Skip(death), p => p.Name == Sfx.BossHit);
    }

    [Fact]
    public void A_door_swings_with_a_sound_as_it_opens_before_the_hero_and_again_as_it_shuts_behind()
    {
        var audio = new RecordingAudio();
        using var run = new ContentRun(level: 16, audio: audio);
        var hero = run.Hero;
        var door = run.World.FindWithTag(Tags.Door)!.transform;
        // With an immortal hero and guards that stand still, nothing ends the walk before the
        // door.
        hero.immortality = true;
        RunActions.SetAllGuardsMovable(run.World, false);
        run.Hold(true);
        float doorZ = door.position.Z;
        Assert.True(run.RunUntil(() => hero.transform.position.Z >= doorZ - 0.6f, 60f), "the hero never reached the door");
        // The hero is still up to 0.6 units short of the door, so the opening has already sounded
        // and the closing has not.
        Assert.Equal(1, audio.Count(Sfx.Door));
        Assert.True(run.RunUntil(() => hero.transform.position.Z >= doorZ + 4.5f, 10f));
        Assert.Equal(2, audio.Count(Sfx.Door));
    }

    [Fact]
    public void The_coin_offer_pays_with_a_coin_sound_and_a_daily_claim_with_its_chime()
    {
        var audio = new RecordingAudio();
        var calendar = new ScriptedCalendar(new DailyReward("coins", 10, "coins"));
        using var run = new MenuRun(calendar: calendar, audio: audio);
        // Arms the coin reward; the first broadcast pays it and uses it up.
        run.Overlay.coin();
        AdsManager.BroadcastReward();
        AdsManager.BroadcastReward(); // nothing armed: no second coin
        calendar.Raise(1);
        Assert.Equal([Sfx.Coin, Sfx.DailyClaim], audio.Played.Select(p => p.Name));
        Assert.True(audio.Played[1].DucksMusic);
    }
}
