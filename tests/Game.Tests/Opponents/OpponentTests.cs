/*
 * Drives shooters, bosses and watchers through a small run and checks shots, health, vibration,
 * stored progress and allocations. Place builds the guard and wires a ShootScript, Boss or Boss14
 * to it; Launch hands Place to a RunFixture, which calls it while the scene is built and then runs
 * the launch frame. With the default yaw the hero is already behind the guard, so contact begins
 * in that frame, before the test gets its rig back. Later frames come from Steps and Seconds, and
 * Dispose releases the fixture left in _run.
 */
using System.Numerics;
using Shadowline.Engine;
using Shadowline.Game.Tests.Run;

namespace Shadowline.Game.Tests.Opponents;

/// <summary>
/// Watchers, shooting guards and bosses on a small level: the hero stands at the origin (its box is
/// the target), an opponent stands 3 units north of it. Frames are one physics step long.
/// </summary>
public class OpponentTests : IDisposable
{
    public enum Kind { Shooter, Boss, Boss14 }

    private RunFixture? _run;

    public void Dispose() => _run?.Dispose();

    /// <summary>An opponent's pieces: the guard object (guard1) with its patrol, model and bursts, and the
    /// component on an eye above it.</summary>
    private sealed class Rig
    {
        public GameObject Guard = null!;
        public GuardMovement Patrol = null!;
        public Animator Model = null!;
        public ParticleEffect Blood = null!, Smoke = null!;
        public Component Opponent = null!;
        public GameObject Bar = null!;
        public Slider Slider = null!;
        public GameObject Overlay = null!;
    }

    /// <summary>A guard at (0, 0, 3) facing +Z (away from the hero: the hero is straight behind it).</summary>
    private static Rig Place(World w, RunFixture f, Kind kind, float maxhealth = 10f, float yaw = 0f)
    {
        var r = new Rig();
        r.Guard = w.CreateObject("Opponent");
        r.Guard.tag = Tags.Circle;
        r.Guard.transform.position = new Vector3(0, 0, 3);
        r.Guard.transform.rotation = Quaternion.CreateFromYawPitchRoll(yaw * EulerMath.Deg2Rad, 0, 0);
        r.Patrol = r.Guard.AddComponent<GuardMovement>();
        r.Model = w.CreateObject("Model", r.Guard.transform).AddComponent<Animator>();
        r.Blood = w.CreateObject("Blood", r.Guard.transform).AddComponent<ParticleEffect>();
        r.Smoke = w.CreateObject("Smoke", r.Guard.transform).AddComponent<ParticleEffect>();
        // Bar and overlay are made without a parent, outside the guard's hierarchy, so they can be
        // checked once the guard is gone. Both start inactive: finding one active later means it
        // was switched on during the run.
        r.Bar = w.CreateObject("Bar");
        r.Slider = r.Bar.AddComponent<Slider>();
        r.Bar.SetActive(false);
        r.Overlay = w.CreateObject("Boss down");
        r.Overlay.SetActive(false);
        // The component sits on a child of the guard, so turning the guard turns the line of sight
        // with it.
        var eye = w.CreateObject("Eye", r.Guard.transform);
        var hero = f.Hero;
        switch (kind)
        {
            case Kind.Shooter:
                // The hero is 3 units away, inside the radius of 5, and at yaw 0 it is 180 degrees
                // off the guard's forward, far over the limit of 45, so it counts as behind.
                var s = eye.AddComponent<ShootScript>();
                (s.AI, s.player, s.movementtest, s.guard1, s.guardMovement, s.anim2, s.bloodfx, s.smokefx, s.maxAngle, s.maxRadius) =
                    (hero.transform, hero.gameObject, hero, r.Guard, r.Patrol, r.Model, r.Blood, r.Smoke, 45f, 5f);
                r.Opponent = s;
                break;
            case Kind.Boss:
                var b = eye.AddComponent<Boss>();
                (b.AI, b.player, b.movementtest, b.guard1, b.guardMovement, b.anim2, b.bloodfx, b.smokefx, b.maxAngle, b.maxRadius) =
                    (hero.transform, hero.gameObject, hero, r.Guard, r.Patrol, r.Model, r.Blood, r.Smoke, 45f, 5f);
                (b.maxhealth, b.healthBarUI, b.slider) = (maxhealth, r.Bar, r.Slider);
                r.Opponent = b;
                break;
            default:
                var c = eye.AddComponent<Boss14>();
                (c.AI, c.player, c.movementtest, c.guard1, c.guardMovement, c.anim2, c.bloodfx, c.smokefx, c.maxAngle, c.maxRadius) =
                    (hero.transform, hero.gameObject, hero, r.Guard, r.Patrol, r.Model, r.Blood, r.Smoke, 45f, 5f);
                (c.maxhealth, c.healthBarUI, c.slider, c.canvas) = (maxhealth, r.Bar, r.Slider, r.Overlay);
                r.Opponent = c;
                break;
        }
        return r;
    }

    private Rig Launch(Kind kind, float maxhealth = 10f, float yaw = 0f, Action<MemoryPreferences>? seed = null)
    {
        // Place runs inside RunFixture.Launch, so rig is set by the time it is returned.
        Rig? rig = null;
        _run = new RunFixture(seed, (w, f) => rig = Place(w, f, kind, maxhealth, yaw)).Launch();
        return rig!;
    }

    private static float Health(Component c) => c is Boss b ? b.health : ((Boss14)c).health;

    [Fact]
    public void A_shot_freezes_both_bursts_once_and_removes_the_guard_two_seconds_later()
    {
        var rig = Launch(Kind.Shooter);
        var f = _run!;
        var s = (ShootScript)rig.Opponent;
        // The launch frame already saw the hero straight behind the guard.
        Assert.False(s.shoot);
        Assert.False(f.Hero.isMovable);
        Assert.False(rig.Patrol.isMovableGuard);
        // One shake for the shot; the same count after 1.9 s shows that it is not repeated while
        // the hero stays behind the guard.
        Assert.Equal(1, f.World.Device.vibrationCount);
        Assert.Equal((20, 15), (rig.Blood.particleCount, rig.Smoke.particleCount));
        Assert.True(f.Anim0.GetBool("isShooting") && f.Anim1.GetBool("isShooting"));
        Assert.True(rig.Model.GetBool("isDead"));
        Assert.True(Vector3.Distance(f.Hero.transform.forward, Vector3.UnitZ) < 1e-4f, "the hero turns to face the guard");

        f.Seconds(1.9f);
        Assert.True(rig.Guard.Exists());
        Assert.Equal(1, f.World.Device.vibrationCount);
        f.Seconds(0.2f);
        Assert.False(rig.Guard.Exists());
        Assert.True(f.Hero.isMovable);
        Assert.False(f.Anim0.GetBool("isShooting"));
    }

    [Theory]
    [InlineData(44f, false)]
    [InlineData(45f, true)]
    [InlineData(90f, true)]
    public void The_shot_starts_at_max_angle_from_the_guards_forward_or_more(float degreesOffBehind, bool shot)
    {
        // Turning the guard by 180 - a puts the hero a degrees off its forward direction.
        var rig = Launch(Kind.Shooter, yaw: 180f - degreesOffBehind);
        // shoot starts true and turns false with the shot, so both flags are compared inverted. At
        // 44 degrees the yaw is 136 and nothing happens; at 45 the yaw is 135 and the limit itself
        // counts.
        var s = (ShootScript)rig.Opponent;
        Assert.Equal(shot, !s.shoot);
        Assert.Equal(shot, !_run!.Hero.isMovable);
    }

    [Theory]
    [InlineData(Kind.Shooter, 0, 1)]
    [InlineData(Kind.Shooter, 1, 0)]
    [InlineData(Kind.Boss, 0, 1)]
    [InlineData(Kind.Boss, 1, 0)]
    [InlineData(Kind.Boss14, 1, 0)]
    public void Muted_vibration_keeps_the_burst_and_drops_the_shake(Kind kind, int mute, int vibrations)
    {
        // The mute setting has to be in the preferences before launch, because the first contact,
        // and with it the shake, falls in the launch frame.
        var rig = Launch(kind, seed: p => p.SetInt(Loader.KeyMute, mute));
        _run!.Steps(10);
        Assert.Equal(vibrations, _run.World.Device.vibrationCount);
        Assert.Equal(20, rig.Blood.particleCount);
        Assert.Equal(15, rig.Smoke.particleCount);
    }

    [Theory]
    [InlineData(Kind.Boss, 10f, 100)]
    [InlineData(Kind.Boss, 5f, 51)]
    [InlineData(Kind.Boss14, 10f, 100)]
    [InlineData(Kind.Boss14, 5f, 51)]
    public void A_boss_in_uninterrupted_contact_dies_in_the_frame_its_single_precision_health_reaches_zero(Kind kind, float maxhealth, int deathFrame)
    {
        var rig = Launch(kind, maxhealth);
        // The launch frame was the first frame of contact.
        int frame = 1;
        // Each frame of contact takes about 0.1 health. 10 is gone after 100 frames, but 5 takes
        // 51 rather than 50: repeated single-precision subtraction leaves a tiny rest above zero
        // after the 50th. The cap of 1000 ends the loop if health stops falling.
        while (Health(rig.Opponent) > 0 && frame < 1000)
        {
            _run!.Steps(1);
            frame++;
        }
        Assert.Equal(deathFrame, frame);
        Assert.True(rig.Model.GetBool("isDead"));
    }

    [Theory]
    [InlineData(Kind.Boss)]
    [InlineData(Kind.Boss14)]
    public void The_health_bar_is_hidden_at_full_health_and_shows_what_is_left_from_the_first_hit(Kind kind)
    {
        Rig? rig = null;
        _run = new RunFixture(extra: (w, f) => rig = Place(w, f, kind, yaw: 180f)); // facing the hero: no contact
        _run.Launch();
        _run.Steps(5);
        Assert.False(rig!.Bar.activeSelf);
        Assert.Equal(1f, rig.Slider.value);
        rig.Guard.transform.rotation = Quaternion.Identity; // the hero is behind it now
        // Twenty hits of about 0.1 take 2 of the 10 health, which gives the 0.8 expected below.
        _run.Steps(20);
        Assert.True(rig.Bar.activeSelf);
        Assert.Equal(Health(rig.Opponent) / 10f, rig.Slider.value, 5);
        Assert.InRange(rig.Slider.value, 0.79f, 0.81f);
    }

    [Fact]
    public void Boss14_bursts_again_on_every_new_contact_and_releases_the_hero_out_of_contact()
    {
        // 100 health outlasts the ten or so frames of contact in this test, so no defeat
        // interferes.
        var rig = Launch(Kind.Boss14, maxhealth: 100f);
        var f = _run!;
        // The first round continues the contact begun at launch and the next two start new ones:
        // three contacts, three vibrations.
        for (int i = 0; i < 3; i++)
        {
            rig.Guard.transform.rotation = Quaternion.Identity;
            f.Steps(3);
            rig.Guard.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
            f.Hero.isMovable = false; // whatever else stopped the hero
            f.Steps(1);
            Assert.True(f.Hero.isMovable);
        }
        Assert.Equal(3, f.World.Device.vibrationCount);
    }

    [Fact]
    public void Boss14s_defeat_stores_the_next_level_every_frame_and_shows_its_overlay_two_seconds_on()
    {
        var rig = Launch(Kind.Boss14, maxhealth: 1f);
        var f = _run!;
        int frame = 1;
        while (Health(rig.Opponent) > 0) { f.Steps(1); frame++; }
        Assert.Equal(10, frame);
        Assert.Equal(2, f.Prefs.GetInt(Loader.KeyActiveScene)); // the next after level 1
        f.Prefs.SetInt(Loader.KeyActiveScene, 7); // written again in every defeated frame
        f.Steps(1);
        Assert.Equal(2, f.Prefs.GetInt(Loader.KeyActiveScene));
        f.Seconds(1.9f);
        Assert.False(rig.Overlay.activeSelf);
        Assert.True(rig.Guard.Exists());
        f.Seconds(0.2f);
        Assert.True(rig.Overlay.activeSelf);
        Assert.False(rig.Guard.Exists());
    }

    [Theory]
    [InlineData(Kind.Boss)]
    [InlineData(Kind.Boss14)]
    public void Frames_of_contact_with_a_boss_allocate_nothing(Kind kind)
    {
        // 1000 health keeps the boss alive throughout, so the measured frames are plain contact.
        Launch(kind, maxhealth: 1000f);
        // Gets the one-off work of the first contact, such as the burst, done before measuring
        // starts.
        _run!.Steps(20);
        // The walking boss starts a turning tween in every such frame.
        Assert.Equal(0, Alloc.Steady(() => _run.Steps(20)));
    }

    [Fact]
    public void A_boss_without_its_animation_controller_never_dies()
    {
        var rig = Launch(Kind.Boss, maxhealth: 1f);
        ((Boss)rig.Opponent).anim2 = null;
        // The controller was taken away after the launch frame, which had already cost about 0.1
        // of the 1 health; the rest is used up within the first ten or so of these thirty frames.
        _run!.Steps(30);
        Assert.True(((Boss)rig.Opponent).health < 0);
        Assert.True(rig.Guard.Exists());
    }

    [Fact]
    public void A_hero_killed_by_a_guard_stays_down_though_a_walking_boss_out_of_contact_releases_every_frame()
    {
        var rig = Launch(Kind.Boss14, yaw: 180f);
        var f = _run!;
        // Calls the trigger handler directly with a guard's collider, so nobody has to walk for
        // the touch to happen.
        f.Hero.OnTriggerEnter(f.Guards[0].GetComponent<Collider>()!);
        Assert.True(f.Hero.IsDead);
        f.Steps(5);
        Assert.False(f.Hero.isMovable);
    }

    // ------------------------------------------------------------------ watcher

    private POVDetection Watcher(World w, RunFixture f, Vector3 at, float yawDegrees, GameObject? removed = null)
    {
        var o = w.CreateObject("Watcher");
        o.transform.position = at;
        o.transform.rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * EulerMath.Deg2Rad, 0, 0);
        var p = o.AddComponent<POVDetection>();
        (p.player, p.movementtest, p.canvasRestart, p.maxAngle, p.maxRadius) = (f.Hero.transform, f.Hero, f.CanvasRestart, 30f, 6f);
        // This is the object the watcher removes after its delay. Passing another one keeps the
        // watcher itself in the world, so it goes on looking.
        p.gameObject = removed ?? o;
        return p;
    }

    [Fact]
    public void A_watcher_that_keeps_the_stopped_hero_in_view_allocates_nothing_and_keeps_its_routines_bounded()
    {
        POVDetection? p = null;
        GameObject? target = null;
        _run = new RunFixture(extra: (w, f) =>
        {
            target = w.CreateObject("Removed at the end");
            p = Watcher(w, f, new Vector3(0, 0, 3), 180f, target);
        }).Launch();
        var f = _run;
        // At (0, 0, 3) and turned by 180 degrees, the watcher looks straight at the hero 3 units
        // away, within its reach of 6, so it sees the hero in the launch frame.
        Assert.False(p!.shootpov);
        Assert.True(f.CanvasRestart.activeSelf);
        Assert.True(f.Anim0.GetBool("isDefeat"));
        f.Seconds(2.9f);
        Assert.True(target.Exists());
        f.Seconds(0.2f);
        Assert.False(target.Exists());
        Assert.True(p.dead);

        // A minute in view: one Dead routine per frame, each ending three seconds after it began.
        f.Seconds(5f);
        long bytes = Alloc.Steady(() => f.Seconds(10f));
        f.Seconds(45f);
        Assert.Equal(0, bytes);
        // One routine starts per step and lives for DeadDelay, so the number pending levels off
        // near the delay divided by the step instead of growing with the time in view. The range
        // below accepts up to two fewer than this bound.
        int perWait = (int)MathF.Ceiling(POVDetection.DeadDelay / RunFixture.Physics) + 1;
        Assert.InRange(p.PendingDead, perWait - 2, perWait);
        Assert.False(f.Hero.isMovable);
    }

    [Fact]
    public void Once_the_first_shooting_guard_is_shot_and_gone_the_watchers_stay_off_for_the_rest_of_the_scene()
    {
        Rig? rig = null;
        POVDetection? p = null;
        // Captured by the builder below, which runs again when a scene loads, so changing it later
        // decides what the next scene gets.
        bool withShooter = true;
        _run = new RunFixture(extra: (w, f) =>
        {
            if (withShooter) rig = Place(w, f, Kind.Shooter);
            // A watcher off to the east, looking away; turned on the hero once the shooter is gone.
            p = Watcher(w, f, new Vector3(4, 0, 0), 90f);
        }).Launch();
        var f = _run;
        f.Seconds(2.2f);
        Assert.False(rig!.Guard.Exists());
        Assert.True(f.Hero.isMovable);
        // Loading the next scene makes the builder overwrite p, so the first watcher is kept here.
        var first = p!;
        // Turned to -X, the watcher at x = 4 faces the hero 4 units away, inside its reach; what
        // holds it back is the shooter's flag, still false after the shot.
        first.transform.rotation = Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2, 0, 0);
        f.Steps(30);
        Assert.True(first.shootpov, "the removed shooter's shot still switches the watcher off");

        // The next scene has no shooting guard: the one left from the unloaded scene says nothing there.
        withShooter = false;
        f.World.Scenes.LoadScene(1);
        f.Steps(1);
        Assert.NotSame(first, p);
        // The same place and turn as before, but with no shooter in this scene the hero is seen.
        p!.transform.rotation = Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2, 0, 0);
        f.Steps(2);
        Assert.False(p.shootpov);
    }

    [Fact]
    public void After_the_first_watcher_has_seen_the_hero_no_shooting_guard_fires()
    {
        Rig? rig = null;
        _run = new RunFixture(extra: (w, f) =>
        {
            // The watcher stands 3 units south facing the hero and sees it. Its shootpov is then
            // false, and that is the answer a ShootScript gets for a free line, so the shot is
            // withheld.
            Watcher(w, f, new Vector3(0, 0, -3), 0f, w.CreateObject("Spare"));
            rig = Place(w, f, Kind.Shooter);
        }).Launch();
        _run.Steps(10);
        Assert.True(((ShootScript)rig!.Opponent).shoot);
        Assert.True(rig.Guard.Exists());
        Assert.Equal(0, _run.World.Device.vibrationCount);
    }
}
