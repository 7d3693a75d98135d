/*
 * Checks how a rewarded video brings a dead hero back, and when it must not. Each test with ads
 * builds a level holding an AdsManager, kills the hero through a guard's collider, then lets a
 * fake ad network finish loading and playing the video. The hero acts on a reward only while its
 * reviveReward flag is set, and using the reward clears that flag. Timing matters throughout: the
 * overlay needs 5 seconds to appear, movement returns half a second after the reward, and guards
 * stay harmless for 5 seconds.
 */
using Shadowline.Engine;
using Shadowline.Game.Tests.Services;

namespace Shadowline.Game.Tests.Run;

public class ReviveTests
{
    private static (RunFixture f, FakeAdNetwork ads) Start()
    {
        // The manager is created inside the level, so it exists only once the level has been
        // built. The fake network is attached to the world before that launch.
        var f = new RunFixture(extra: (w, _) => w.CreateObject("Ads").AddComponent<AdsManager>());
        var ads = FakeAdNetwork.On(f.World);
        f.Launch();
        return (f, ads);
    }

    private static void Die(RunFixture f)
    {
        // The collider is passed straight to the hero's trigger handler, because the fixture's
        // guards stand 50 or more units away. The hero must not be immortal at this point, or the
        // touch does nothing and the overlay check fails.
        f.Enter(f.Guards[0].GetComponent<Collider>()!);
        f.Seconds(5.1f); // the death overlay is up
        Assert.True(f.CanvasRestart.activeSelf);
    }

    /// <summary>The player presses revive and watches the whole video.</summary>
    private static void Revive(RunFixture f, FakeAdNetwork ads)
    {
        // The video has to be loaded before the press, and watched after it, for the reward to
        // find the flag set.
        ads.CurrentRewarded.Finish(true);
        f.Hero.revive();
        ads.CurrentRewarded.Watch();
    }

    /// <summary>
    /// The step back is a plain subtraction with no floor at zero: 10 - 2.5 = 7.5 and 1 - 2.5 =
    /// -1.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 7.5f)]
    [InlineData(1f, -1.5f)] // near the start the distance goes negative and stays so
    public void A_watched_video_puts_the_hero_2_5_back_hides_the_overlay_and_lets_everyone_move_after_half_a_second(float diedAt, float expected)
    {
        var (f, ads) = Start();
        using var _ = f;
        f.Hero.distanceTravelled = diedAt;
        Die(f);

        Revive(f, ads);

        var h = f.Hero;
        Assert.Equal(expected, h.distanceTravelled);
        Assert.Equal(expected, h.newDistance);
        Assert.False(h.IsDead);
        Assert.True(h.circle && h.immortality && h.isRevive);
        Assert.False(h.reviveReward);
        Assert.False(f.CanvasRestart.activeSelf);
        // The checks at 0.4 and 0.6 seconds bracket the half-second delay, during which hero and
        // guards stay still and the defeat animation goes on.
        f.Seconds(0.4f);
        Assert.False(h.isMovable);
        Assert.All(f.Guards, g => Assert.False(g.isMovableGuard));
        Assert.True(f.Anim0.GetBool("isDefeat"));
        f.Seconds(0.2f);
        Assert.True(h.isMovable);
        Assert.All(f.Guards, g => Assert.True(g.isMovableGuard));
        Assert.False(f.Anim0.GetBool("isDefeat") || f.Anim1.GetBool("isDefeat"));
        Assert.Equal(expected, h.distanceTravelled); // nobody holds: it stands where it was put back
    }

    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.04f, true)]
    [InlineData(8f, true)]
    public void A_guard_touch_is_harmless_for_5_seconds_after_the_reward_and_kills_after(float after, bool kills)
    {
        var (f, ads) = Start();
        using var _ = f;
        Die(f);
        Revive(f, ads);
        f.Seconds(after);
        f.Enter(f.Guards[1].GetComponent<Collider>()!);
        Assert.Equal(kills, f.Hero.IsDead);
        Assert.Equal(!kills, f.Hero.immortality);
    }

    /// <summary>
    /// A reward needs both conditions: the flag set and the hero active. A switched-off hero does
    /// not receive the broadcast, so its flag is still set afterwards.
    /// </summary>
    [Theory]
    [InlineData("flag clear")]
    [InlineData("hero switched off")]
    public void A_reward_the_hero_did_not_ask_for_or_could_not_hear_changes_nothing(string why)
    {
        var (f, _) = Start();
        using var __ = f;
        Die(f);
        float at = f.Hero.distanceTravelled;
        if (why == "hero switched off") { f.Hero.reviveReward = true; f.Hero.gameObject.SetActive(false); }

        AdsManager.BroadcastReward();

        Assert.True(f.Hero.IsDead);
        Assert.Equal(at, f.Hero.distanceTravelled);
        Assert.True(f.CanvasRestart.activeSelf);
        Assert.Equal(why == "hero switched off", f.Hero.reviveReward);
    }

    [Fact]
    public void Two_presses_before_the_reward_revive_once_and_a_later_death_can_be_revived_again()
    {
        var (f, ads) = Start();
        using var _ = f;
        f.Hero.distanceTravelled = 20f;
        Die(f);
        ads.CurrentRewarded.Finish(true);
        f.Hero.revive();
        f.Hero.revive(); // the video is already showing: the second press only re-arms
        ads.CurrentRewarded.Watch();
        Assert.Equal(17.5f, f.Hero.distanceTravelled);
        AdsManager.BroadcastReward(); // someone else's reward later: the flag was cleared
        Assert.Equal(17.5f, f.Hero.distanceTravelled);

        // The 5 seconds of immortality must run out first, or the second guard touch would not
        // kill. The hero has not moved, so the second revive gives 17.5 - 2.5 = 15.
        f.Seconds(5.1f);
        Die(f);
        Revive(f, ads);
        Assert.Equal(15f, f.Hero.distanceTravelled);
        Assert.False(f.Hero.IsDead);
    }

    [Fact]
    public void Revive_without_an_ads_manager_is_one_clear_error()
    {
        using var f = new RunFixture().Launch();
        // This fixture is built without the extra step that adds an AdsManager, so the press
        // itself has to throw.
        var e = Assert.Throws<InvalidOperationException>(f.Hero.revive);
        Assert.Contains("AdsManager", e.Message);
    }
}
