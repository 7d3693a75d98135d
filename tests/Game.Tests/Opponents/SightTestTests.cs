/*
 * Tests the sight checks of the watcher, the shooter and the two bosses, each a static InFOV, on a
 * bare world with a looker at the origin facing +Z and one target. Test picks the function by
 * Member, PlaceTarget sets angle, height and distance, and Blocker puts a tagged box on the line.
 * Watchers accept a target inside the cone and the other three one outside it, so where the angle
 * is not the point the target goes to 0 degrees for a watcher and 180 for the rest.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Opponents;

public class SightTestTests : IDisposable
{
    public enum Member { Watcher, Shooter, Boss, Boss14 }

    private readonly World _world = new();
    private readonly Transform _looker;
    private readonly Transform _target;

    public SightTestTests()
    {
        _looker = _world.CreateObject("Looker").transform;
        var t = _world.CreateObject("Target");
        t.AddComponent<SphereCollider>().radius = 0.3f;
        _target = t.transform;
    }

    public void Dispose() => _world.Dispose();

    private static bool Test(Member m, Transform looker, Transform target, float angle = 45f, float radius = 5f) => m switch
    {
        Member.Watcher => POVDetection.InFOV(looker, target, angle, radius, null),
        Member.Shooter => ShootScript.InFOV(looker, target, angle, radius),
        Member.Boss => Boss.InFOV(looker, target, angle, radius),
        _ => Boss14.InFOV(looker, target, angle, radius),
    };

    /// <summary>Puts the target 4 units away at <paramref name="degrees"/> off the looker's forward (+Z), turned about Y.</summary>
    private void PlaceTarget(float degrees, float height = 0f, float distance = 4f)
    {
        // The point (3, 0, 3) is about 4.24 units away, within the default radius of 5; the
        // distance argument is not used on this branch.
        if (degrees == 45f && height == 0f)
        {
            _target.position = new Vector3(3, 0, 3); // exactly on the limit, no trigonometry in between
            return;
        }
        float r = degrees * EulerMath.Deg2Rad;
        _target.position = new Vector3(MathF.Sin(r) * distance, height, MathF.Cos(r) * distance);
    }

    private void Blocker(string tag)
    {
        var b = _world.CreateObject("Blocker");
        b.tag = tag;
        // Half the target's position is the middle of the line, since the looker stands at the
        // origin. The target therefore has to be placed first.
        b.transform.position = _target.position * 0.5f;
        b.AddComponent<BoxCollider>().size = new Vector3(0.6f, 2f, 0.6f);
    }

    [Theory]
    [InlineData(Member.Watcher, 44f, true)]
    [InlineData(Member.Watcher, 45f, true)]
    [InlineData(Member.Watcher, 46f, false)]
    [InlineData(Member.Shooter, 44f, false)]
    [InlineData(Member.Shooter, 45f, true)]
    [InlineData(Member.Shooter, 46f, true)]
    [InlineData(Member.Boss, 44f, false)]
    [InlineData(Member.Boss, 160f, true)]
    [InlineData(Member.Boss14, 44f, false)]
    [InlineData(Member.Boss14, 90f, true)]
    public void The_angle_test_is_inside_the_cone_for_watchers_and_outside_it_for_the_others(Member m, float degrees, bool seen)
    {
        // The limit belongs to both sides: at exactly 45 degrees the watcher and the shooter both
        // see, while 44 and 46 split them.
        PlaceTarget(degrees);
        Assert.Equal(seen, Test(m, _looker, _target));
    }

    [Theory]
    [InlineData(Member.Watcher, "Obstacle", false)]
    [InlineData(Member.Watcher, "Wall", true)]
    [InlineData(Member.Watcher, "Untagged", true)]
    [InlineData(Member.Shooter, "Wall", false)]
    [InlineData(Member.Shooter, "Wall4", false)]
    [InlineData(Member.Shooter, "Wall6-2", false)]
    [InlineData(Member.Shooter, "door", false)]
    [InlineData(Member.Shooter, "Wall18", false)]
    [InlineData(Member.Shooter, "Obstacle", true)]
    [InlineData(Member.Boss, "Obstacle", false)]
    [InlineData(Member.Boss, "door", false)]
    [InlineData(Member.Boss, "Wall6-2", false)]
    [InlineData(Member.Boss, "Wall", true)]
    [InlineData(Member.Boss14, "Obstacle", false)]
    [InlineData(Member.Boss14, "door", true)]
    [InlineData(Member.Boss14, "Wall18", true)]
    public void The_first_object_on_the_line_decides_by_its_tag(Member m, string tag, bool seen)
    {
        // Puts the target where each kind's angle test passes, so the blocker's tag alone decides.
        // The blocking tags differ per kind: "Wall" stops a shooter but neither a watcher nor a
        // Boss.
        PlaceTarget(m == Member.Watcher ? 0f : 180f);
        Blocker(tag);
        Assert.Equal(seen, Test(m, _looker, _target));
    }

    [Theory]
    [InlineData(Member.Watcher, false, true, false)]
    [InlineData(Member.Watcher, true, false, true)]
    [InlineData(Member.Shooter, true, false, false)]
    [InlineData(Member.Shooter, false, true, true)]
    [InlineData(Member.Boss14, true, false, false)]
    [InlineData(Member.Boss, false, false, true)]
    public void A_free_line_yields_the_other_kinds_flag(Member m, bool shoot, bool shootpov, bool seen)
    {
        // On a free line a watcher gets the shooter's shoot, while a shooter and a Boss14 get the
        // watcher's shootpov. The Boss row has both flags false and still sees.
        var watcher = _world.CreateObject("Watcher").AddComponent<POVDetection>();
        var shooter = _world.CreateObject("Shooter").AddComponent<ShootScript>();
        _world.Step(1 / 60f); // the watcher claims its instance on its first frame
        Assert.Same(watcher, POVDetection.Instance);
        Assert.Same(shooter, ShootScript.Instance);
        // The flags are set after the step, so nothing done in that frame can change them before
        // the test.
        watcher.shootpov = shootpov;
        shooter.shoot = shoot;
        PlaceTarget(m == Member.Watcher ? 0f : 180f);
        Assert.Equal(seen, Test(m, _looker, _target));
    }

    [Theory]
    [InlineData(Member.Watcher)]
    [InlineData(Member.Shooter)]
    [InlineData(Member.Boss14)]
    public void With_no_opponent_of_the_other_kind_a_free_line_sees(Member m)
    {
        Assert.False(POVDetection.Instance.Exists());
        Assert.False(ShootScript.Instance.Exists());
        // With neither opponent in the world there is no flag to ask, and a free line alone gives
        // true.
        PlaceTarget(m == Member.Watcher ? 0f : 180f);
        Assert.True(Test(m, _looker, _target));
    }

    [Fact]
    public void Height_counts_in_the_angle()
    {
        // 3 up and 4 ahead is about 36.9 degrees, between the two limits of 20 and 40 used below.
        PlaceTarget(0f, height: 3f);
        Assert.False(Test(Member.Watcher, _looker, _target, angle: 20f));
        Assert.True(Test(Member.Watcher, _looker, _target, angle: 40f));
    }

    [Theory]
    [InlineData(Member.Watcher)]
    [InlineData(Member.Boss)]
    public void Out_of_reach_or_with_the_collider_on_a_child_the_target_is_not_seen(Member m)
    {
        float degrees = m == Member.Watcher ? 0f : 180f;
        // The collider's radius of 0.3 brings its near side to 5.3, still beyond the reach of 5.
        PlaceTarget(degrees, distance: 5.6f);
        Assert.False(Test(m, _looker, _target));

        PlaceTarget(degrees);
        Assert.True(Test(m, _looker, _target));
        // The holder stands on the target's spot but has no collider of its own; the one there
        // belongs to its child, and that does not count as the holder being seen.
        var holder = _world.CreateObject("Holder").transform;
        holder.position = _target.position;
        _target.SetParent(holder);
        Assert.False(Test(m, _looker, holder));
    }

    [Fact]
    public void The_angle_is_unsigned_and_zero_for_a_zero_direction()
    {
        // A zero vector has no direction, so the result is defined as 0 instead of coming out as
        // NaN.
        Assert.Equal(0f, SightTestAngle(Vector3.UnitZ, Vector3.Zero));
        // -X gives +90: the side the direction lies on is not reflected in a sign.
        Assert.Equal(90f, SightTestAngle(Vector3.UnitZ, -Vector3.UnitX), 3);
        Assert.Equal(180f, SightTestAngle(Vector3.UnitZ, -Vector3.UnitZ), 3);
    }

    private static float SightTestAngle(Vector3 a, Vector3 b) => SightTest.Angle(a, b);
}
