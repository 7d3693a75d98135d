/*
 * Drives a launched run through RunFixture and checks how the hero responds to entering trigger
 * volumes: a guard, the exit, a choice stop, or something plain. Each test builds its own fixture,
 * sends the touch with Enter, checks what changed at once, then moves simulated time to just
 * before and just after a delay to pin when the rest happens. State is read from the hero, the
 * animators, the preferences and the recorded analytics events. ChoiceVolume prepares the scene
 * shared by the choice stop tests.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Run;

public class TriggerResponseTests
{
    /// <summary>
    /// Mute 0 expects one vibration and Mute 1 expects none, so muting silences the device as well.
    /// The stored ActiveScene of 4 is what the failure event reports as Level_4.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void A_guard_touch_kills_stops_every_guard_reports_the_failure_and_shows_the_overlay_after_5_seconds(int mute, int vibrations)
    {
        using var f = new RunFixture(p => { p.SetInt("ActiveScene", 4); p.SetInt("Mute", mute); }).Launch();
        f.Steps(1);
        Assert.All(f.Guards, g => Assert.True(g.isMovableGuard));

        f.Enter(f.Guards[0].GetComponent<Collider>()!);

        Assert.True(f.Hero.IsDead);
        Assert.False(f.Hero.isMovable);
        Assert.True(f.Anim0.GetBool("isDefeat"));
        Assert.True(f.Anim1.GetBool("isDefeat"));
        Assert.All(f.Guards, g => Assert.False(g.isMovableGuard));
        Assert.Equal(vibrations, f.World.Device.vibrationCount);
        Assert.Equal(["start", "Fail:Level_4"], f.Analytics.Events);

        // The distance is taken after the touch, so equality 4.9 seconds later proves the guard
        // stood still and did not merely have its flag cleared.
        float before = f.Guards[1].DistanceTravelled;
        f.Seconds(4.9f);
        Assert.Equal(before, f.Guards[1].DistanceTravelled);
        Assert.False(f.CanvasRestart.activeSelf);
        // 4.9 + 0.2 = 5.1 seconds since the touch, so the overlay must appear between those two
        // moments. A changed delay fails one of the two checks.
        f.Seconds(0.2f);
        Assert.True(f.CanvasRestart.activeSelf);
        Assert.Equal(90f, f.Cube.transform.eulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_guard_touch_is_harmless_while_dead_or_immune(bool alreadyDead)
    {
        using var f = new RunFixture().Launch();
        var guard = f.Guards[0].GetComponent<Collider>()!;
        // The first touch kills the hero and reports a failure, so the event count is taken only
        // after it. The other case leaves the hero alive and relies on immortality alone.
        if (alreadyDead) f.Enter(guard);
        else f.Hero.immortality = true;
        int events = f.Analytics.Events.Count;
        // Set by hand because a death clears it. A second touch that took effect would clear it
        // again, which the check below would catch.
        f.Hero.isMovable = true;

        f.Enter(guard);

        Assert.Equal(events, f.Analytics.Events.Count);
        Assert.True(f.Hero.isMovable);
        Assert.Equal(alreadyDead, f.Hero.IsDead);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Obstacle")]
    [InlineData("Wall")]
    [InlineData("door")]
    [InlineData("Destroy11")]
    public void Any_volume_but_a_guard_clears_the_defeat_pose_even_while_dead(string tag)
    {
        using var f = new RunFixture().Launch();
        f.Enter(f.Guards[0].GetComponent<Collider>()!);
        Assert.True(f.Anim0.GetBool("isDefeat"));
        // The hero is dead by now, so this shows that the pose is reset by the volume's tag
        // without regard to IsDead. Both animators must follow.
        f.Enter(f.Volume(tag));
        Assert.False(f.Anim0.GetBool("isDefeat"));
        Assert.False(f.Anim1.GetBool("isDefeat"));
    }

    /// <summary>
    /// A storedLevel of -1 leaves the key unset, which reports Level_0 plus the tutorial event.
    /// Starting from 100 coins, that case pays 5000 (5100 in total) and stored level 5 pays 500
    /// (600 in total).
    /// </summary>
    [Theory]
    [InlineData(-1, 5100, new[] { "design:Tutorial:Completed", "Complete:Level_0" })]
    [InlineData(5, 600, new[] { "Complete:Level_5" })]
    public void The_exit_stores_the_next_level_and_the_coins_then_shows_the_overlay(int storedLevel, int coins, string[] events)
    {
        using var f = new RunFixture(p =>
        {
            if (storedLevel >= 0) p.SetInt("ActiveScene", storedLevel);
            p.SetInt("Score", 100);
        }).Launch();
        // The follow camera and the walk are switched on first; otherwise the checks that the exit
        // turns them off would prove nothing.
        f.Follow.enabled = true;
        f.Hold(true);
        f.Steps(3);
        var exit = f.Volume("Exit");

        f.Enter(exit);

        Assert.Equal(2, f.Prefs.GetInt("ActiveScene")); // the level after build index 1
        Assert.Equal(coins, f.Store.score);
        Assert.Equal(coins, f.Prefs.GetInt("Score"));
        Assert.False(f.Hero.isMovable);
        Assert.False(f.Anim0.GetBool("isWalking"));
        Assert.False(f.Follow.enabled);
        Assert.Equal(["start", .. events], f.Analytics.Events);

        // The overlay is due between 0.9 and 1.1 seconds after the exit. The further 0.6 seconds,
        // 1.7 in total, let the moves of the exit and the cube finish before their positions are
        // read.
        f.Seconds(0.9f);
        Assert.False(f.Canvas.activeSelf);
        f.Seconds(0.2f);
        Assert.True(f.Canvas.activeSelf);
        f.Seconds(0.6f);
        Assert.Equal(9f, exit.transform.position.Y, 2);
        Assert.Equal(3.65f, f.Cube.transform.position.Y, 2);
        Assert.Equal(90f, f.Cube.transform.eulerAngles.Y, 1);
    }

    /// <summary>
    /// Makes two volumes with one tag and returns the second, so a test can see whether ending the
    /// stop also clears the volume nobody entered. Follow is enabled here so that its switching off
    /// can be observed.
    /// </summary>
    private static Collider ChoiceVolume(RunFixture f, string tag)
    {
        f.Follow.enabled = true;
        f.Volume(tag); // a second volume of the same stop
        return f.Volume(tag);
    }

    [Theory]
    [InlineData("Destroy")]
    [InlineData("Destroy11")]
    public void A_choice_stop_left_alone_ends_after_10_seconds_with_the_first_alternative_removed(string tag)
    {
        using var f = new RunFixture().Launch();
        var volume = ChoiceVolume(f, tag);

        f.Enter(volume);

        Assert.False(f.Hero.isMovable);
        Assert.False(f.Follow.enabled);
        Assert.True(f.Image1.enabled);
        Assert.True(f.Image2.enabled);
        Assert.True(f.Pannel.activeSelf);

        // The stop must still hold at 9.9 seconds and be over at 10.1, which brackets the 10
        // seconds.
        f.Seconds(9.9f);
        Assert.False(f.Hero.isMovable);
        // The fixed shot, reached after its 4 seconds and held while the follow camera is off.
        var shot = tag == "Destroy" ? new Vector3(3.8f, 8.5f, 5.8f) : new Vector3(5.89f, 9.68f, 8.32f);
        Assert.True(Vector3.Distance(shot, f.Camera.transform.position) < 1e-3f);
        var facing = EulerMath.Forward(26.5f, tag == "Destroy" ? -114.5f : -112.5f);
        // A dot product above 0.9999 allows the view to be off by about 0.8 degrees.
        Assert.True(Vector3.Dot(facing, f.Camera.transform.forward) > 0.9999f);
        f.Seconds(0.2f);

        Assert.True(f.Hero.isMovable);
        Assert.True(f.Follow.enabled);
        Assert.False(f.Pannel.activeSelf);
        Assert.False(f.Image1.Exists());
        Assert.False(f.Image2.Exists());
        Assert.False(f.Cube1.Exists());
        Assert.True(f.Cube2.Exists());
        // The second alternative survives but is hidden, so existence and activity are checked
        // separately.
        Assert.False(f.Cube2.activeSelf);
        Assert.Single(f.Players, p => p.activeSelf);
        // Finding nothing by tag means the untouched volume from ChoiceVolume is gone along with
        // the entered one.
        Assert.Null(f.World.FindWithTag(tag));
        Assert.False(f.Cube.Exists());
    }

    /// <summary>
    /// The tagged cases pass the volumes' own tag, so the click ends the stop at once. The others
    /// pass a tag no volume here carries: the choice is still made, but the volume stays and the
    /// camera is not handed back until the time runs out.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_choice_button_keeps_one_alternative_through_the_end_of_the_stop(bool first, bool tagged)
    {
        using var f = new RunFixture().Launch();
        var volume = ChoiceVolume(f, "Destroy");
        f.Enter(volume);

        // Bound the way a scene binds the panel's buttons: operation name and tag argument.
        var buttonObject = f.World.CreateObject("Choice button", f.Pannel.transform);
        var button = buttonObject.AddComponent<Button>();
        button.target = f.Hero;
        button.operation = first ? nameof(Movementtest.destroyObjects) : nameof(Movementtest.destroyObjects2);
        button.argument = tagged ? "Destroy" : "Nothing";
        // Validate returns null when the operation name and its argument can be bound to the
        // target, so a renamed method shows up here before the click.
        Assert.Null(button.Validate());
        Assert.True(UiRouter.Click(f.World, "Choice button"));
        f.Steps(1);

        var kept = first ? f.Cube1 : f.Cube2;
        var dropped = first ? f.Cube2 : f.Cube1;
        Assert.Equal(tagged, f.Follow.enabled);
        Assert.Equal(!tagged, volume.Exists());
        Assert.True(kept.activeSelf);
        Assert.False(dropped.Exists());

        // Runs past the stop's own 10 second end, which removes the first alternative when nobody
        // chooses. With first true, that is the very cube the player kept, so it must survive.
        f.Seconds(10f);
        Assert.True(kept.Exists());
        Assert.True(kept.activeSelf);
        Assert.True(f.Follow.enabled);
    }

    [Fact]
    public void A_missing_analytics_manager_is_a_clear_error_after_the_run_state_has_changed()
    {
        using var f = new RunFixture().Launch();
        Component.Destroy(AnalyticsManager.myAnalyticsManager);
        f.Steps(1);
        var e = Assert.Throws<InvalidOperationException>(() => f.Enter(f.Guards[0].GetComponent<Collider>()!));
        Assert.Contains("AnalyticsManager", e.Message);
        // The death is recorded before the analytics call throws, so the hero stays dead despite
        // the exception.
        Assert.True(f.Hero.IsDead);
    }
}
