/*
 * Drives the Tutorail component inside a launched run, with four hint panels, the hero and an
 * animator wired to it by hand. The tests send tagged volumes straight to its trigger handler, let
 * time pass and check which panels are active, whether the hero may move and how far it has gone.
 * Shown turns the four panels into a string such as "-23-", where a digit is an active panel and a
 * dash a hidden one.
 */
using System.Numerics;
using Shadowline.Engine;
using Shadowline.Game.Tests.Run;

namespace Shadowline.Game.Tests.LevelScripting;

public class TutorailTests
{
    private sealed class Setup : IDisposable
    {
        public readonly RunFixture F;
        /// <summary>
        /// This field and the panels are assigned inside the callback handed to RunFixture, so they
        /// hold null until that has run.
        /// </summary>
        public Tutorail T = null!;
        public GameObject P1 = null!, P2 = null!, P3 = null!, P4 = null!;

        public Setup()
        {
            F = new RunFixture(extra: (w, f) =>
            {
                var tutor = w.CreateObject("Tutorial", f.Hero.transform);
                T = tutor.AddComponent<Tutorail>();
                T.Movementtest = f.Hero;
                T.anim = f.Anim0;
                P1 = w.CreateObject("Hint 1");
                P2 = w.CreateObject("Hint 2");
                P3 = w.CreateObject("Hint 3");
                P4 = w.CreateObject("Hint 4");
                (T.Pannel1, T.Pannel2, T.Pannel3, T.Pannel4) = (P1, P2, P3, P4);
            }).Launch();
        }

        /// <summary>
        /// Calls the handler directly, so no overlap has to be simulated and the effect can be
        /// checked before the next step.
        /// </summary>
        public void Enter(string tag) => T.OnTriggerEnter(F.Volume(tag));
        public string Shown => string.Concat(new[] { P1, P2, P3, P4 }.Select((p, i) => p.activeSelf ? (i + 1).ToString() : "-"));
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_first_frame_hides_every_hint_but_the_second()
    {
        using var s = new Setup();
        Assert.Equal("-2--", s.Shown);
    }

    // tag, shown at once, wait, shown after the wait. "Pannel3" brings back the first hint.
    [Theory]
    [InlineData("Pannel1", "1---", 4f, "----")]
    [InlineData("Pannel2", "-23-", 2f, "-2--")]
    [InlineData("Pannel3", "12--", 4f, "-2--")]
    [InlineData("Pannel4", "-2-4", 4f, "-2--")]
    public void A_hint_stop_shows_its_panel_and_halts_the_hero_for_its_wait(string tag, string during, float wait, string after)
    {
        using var s = new Setup();
        // The hold stays on to the end of the test: without the stop the hero would keep walking,
        // and after it the hero must go on without a new press.
        s.F.Hold(true);
        s.F.Steps(3);
        s.Enter(tag);
        Assert.Equal(during, s.Shown);
        Assert.False(s.F.Hero.isMovable);
        Assert.False(s.F.Anim0.GetBool("isWalking"));
        float at = s.F.Hero.distanceTravelled;

        // Looks 0.1 s before and 0.1 s after the expected end; a 4 s wait is checked at 3.9 s and
        // 4.1 s.
        s.F.Seconds(wait - 0.1f);
        Assert.False(s.F.Hero.isMovable);
        Assert.Equal(at, s.F.Hero.distanceTravelled);
        s.F.Seconds(0.2f);
        Assert.True(s.F.Hero.isMovable);
        Assert.Equal(after, s.Shown);
        Assert.True(s.F.Hero.distanceTravelled > at, "walks on while still held");
    }

    [Fact]
    public void After_the_wait_the_hero_walks_only_when_held()
    {
        using var s = new Setup();
        s.Enter("Pannel1");
        s.F.Seconds(4.2f);
        Assert.True(s.F.Hero.isMovable);
        Assert.False(s.F.Anim0.GetBool("isWalking"));
        Assert.Equal(0f, s.F.Hero.distanceTravelled);
    }

    [Fact]
    public void With_time_stopped_the_wait_never_runs_out()
    {
        using var s = new Setup();
        s.F.World.Time.timeScale = 0f;
        s.Enter("Pannel4");
        // Ten seconds would outlast the 4 s wait, but the wait counts scaled time, which stands
        // still at timeScale 0.
        s.F.Seconds(10f);
        Assert.False(s.F.Hero.isMovable);
        Assert.Equal("-2-4", s.Shown);
    }

    [Fact]
    public void Overlapping_stops_each_hand_the_right_to_move_back_when_their_own_wait_ends()
    {
        using var s = new Setup();
        s.Enter("Pannel1");        // 4 s
        s.F.Seconds(3f);
        s.Enter("Pannel2");        // 2 s, not cancelled by the first one's end
        // Brings the clock to 4.1 s, past the first wait's end at 4 s and short of the second's at
        // 3 + 2 = 5 s.
        s.F.Seconds(1.1f);
        Assert.True(s.F.Hero.isMovable);   // the first stop's wait ended
        Assert.Equal("--3-", s.Shown);
        // Cleared by hand so that only the end of the second wait, at 5 s, can set it again.
        s.F.Hero.isMovable = false;
        s.F.Seconds(1f);
        Assert.True(s.F.Hero.isMovable);
        Assert.Equal("----", s.Shown);
    }

    [Fact]
    public void Meeting_a_stop_again_repeats_it_in_full_and_other_tags_change_nothing()
    {
        using var s = new Setup();
        s.Enter("Pannel4");
        s.F.Seconds(4.1f);
        s.Enter("Pannel4");
        // Counted from the second entry, so a stop that worked only once or resumed an old wait
        // would already have released the hero.
        s.F.Seconds(3.9f);
        Assert.False(s.F.Hero.isMovable);
        s.F.Seconds(0.2f);
        Assert.True(s.F.Hero.isMovable);

        // The tag must match exactly: lower-case "pannel1" is ignored just like the unrelated
        // tags.
        foreach (var tag in new[] { "Untagged", "Player", "pannel1", "Circle" }) s.Enter(tag);
        Assert.True(s.F.Hero.isMovable);
        Assert.Equal("-2--", s.Shown);
    }
}
