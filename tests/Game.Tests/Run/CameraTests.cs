/*
 * Checks the camera that follows the hero and the trigger that lets the player choose a camera.
 * The constructor sets up a tagged main camera with CameraFollow and three possible targets; a
 * test wires some of them in, sets the smoothing and runs physics steps. The camera starts at the
 * origin, and several checks rely on that. With smoothSpeed at 1 a single step covers the whole
 * gap, so positions can be compared directly.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Run;

public class CameraTests : IDisposable
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;
    private readonly CameraFollow _follow;
    private readonly Transform _a, _b, _c;

    public CameraTests()
    {
        // A frame of 0.02 seconds is as long as one physics step, so running n frames runs n
        // steps.
        _host = new HeadlessHost(_world, 0.02f);
        var cam = _world.CreateObject("Main Camera");
        cam.tag = Tags.MainCamera;
        _follow = cam.AddComponent<CameraFollow>();
        // Above and behind the target; tests that need another view replace it.
        _follow.offset = new Vector3(0, 4, -8);
        _a = _world.CreateObject("A").transform;
        _b = _world.CreateObject("B").transform;
        _c = _world.CreateObject("C").transform;
        // The targets stand far apart, so the camera's position tells which one it chose.
        _a.position = new Vector3(10, 0, 0);
        _b.position = new Vector3(0, 0, 20);
        _c.position = new Vector3(-30, 0, 0);
    }

    public void Dispose() => _host.Dispose();

    private void Physics(int n = 1) => _host.RunFrames(n);

    [Theory]
    [InlineData("abc", "A")]
    [InlineData("-bc", "B")]
    [InlineData("xbc", "B")]  // x: set but destroyed
    [InlineData("x-c", "C")]
    [InlineData("xxc", "C")]
    public void The_camera_follows_the_first_target_still_there(string wiring, string expected)
    {
        var targets = new[] { _a, _b, _c };
        // Each character of the wiring fills one slot: '-' leaves it null, 'x' assigns a target
        // and then destroys it, and a letter assigns a living one. For "x-c" the follow must pass
        // a destroyed and an empty slot to reach C.
        var slots = new Transform?[3];
        for (int i = 0; i < 3; i++)
        {
            if (wiring[i] == '-') continue;
            slots[i] = targets[i];
            if (wiring[i] == 'x') Component.Destroy(targets[i].gameObject);
        }
        (_follow.player, _follow.player1, _follow.player2) = (slots[0], slots[1], slots[2]);
        _follow.smoothSpeed = 1f;
        // A frame of zero length applies the destroys without letting time pass.
        _world.Step(0); // destroys take effect at the end of a frame
        Physics();
        var target = _world.Find(expected)!.transform;
        Assert.Equal(target.position + _follow.offset, _follow.transform.position);
        var toTarget = Vector3.Normalize(target.position - _follow.transform.position);
        // A dot product above 0.9999 allows less than one degree between the view and the line to
        // the target.
        Assert.True(Vector3.Dot(_follow.transform.forward, toTarget) > 0.9999f);
    }

    // The framing slides ahead across the ground, away from the camera, and keeps the turn it would have without.
    [Theory]
    [InlineData(0f, 4f, -8f, 3f, 0f, 3f)]
    [InlineData(8f, 8f, 0f, 2f, -2f, 0f)]
    [InlineData(-3f, 5f, 4f, 5f, 3f, -4f)]
    [InlineData(0f, 9f, 0f, 3f, 0f, 0f)]   // straight above: no way is ahead
    public void Look_ahead_slides_the_framing_past_the_target_with_the_same_turn(float ox, float oy, float oz, float ahead, float ex, float ez)
    {
        // The shift is the horizontal part of the offset, reversed and scaled to the look-ahead
        // distance. For (-3, 5, 4) that part has length 5, so 5 units ahead give (3, 0, -4). An
        // offset of (0, 9, 0) has no horizontal part and gives no shift.
        _follow.offset = new Vector3(ox, oy, oz);
        _follow.player = _a;
        _follow.smoothSpeed = 1f;
        Physics();
        // Taken with no look-ahead set, as the turn that the second step must reproduce.
        var plainTurn = _follow.transform.rotation;
        _follow.lookAhead = ahead;
        Physics();
        var shift = new Vector3(ex, 0, ez);
        Assert.True(Vector3.Distance(_a.position + shift + _follow.offset, _follow.transform.position) < 1e-4f, $"camera at {_follow.transform.position}");
        // The absolute value is needed because a quaternion and its negative describe the same
        // turn.
        Assert.True(MathF.Abs(Quaternion.Dot(plainTurn, _follow.transform.rotation)) > 0.9999f);
    }

    [Fact]
    public void Without_any_target_the_camera_neither_moves_nor_turns()
    {
        _follow.transform.position = new Vector3(1, 2, 3);
        _follow.transform.eulerAngles = new Vector3(10, 20, 0);
        var rot = _follow.transform.rotation;
        // The first slot holds a destroyed target and the other two stay null, so both kinds of
        // missing target are covered.
        _follow.player = _a;
        Component.Destroy(_a.gameObject);
        _world.Step(0);
        Physics(5);
        Assert.Equal(new Vector3(1, 2, 3), _follow.transform.position);
        Assert.Equal(rot, _follow.transform.rotation);
    }

    [Theory]
    [InlineData(0.125f, 1, 0.125f)]
    [InlineData(0.125f, 2, 0.234375f)]   // 1 - (7/8)^2: per step, not per second
    [InlineData(0.01f, 1, 0.01f)]
    [InlineData(3f, 1, 1f)]
    [InlineData(-1f, 3, 0f)]
    public void Each_physics_step_closes_a_clamped_share_of_the_gap(float smooth, int steps, float share)
    {
        _follow.player = _a;
        _follow.smoothSpeed = smooth;
        // The camera starts at the origin, so the length of this vector is the gap, and the
        // distance moved divided by it is the share closed.
        var desired = _a.position + _follow.offset;
        Physics(steps);
        var moved = _follow.transform.position;
        // The share is limited to the range 0 to 1: a smoothing of 3 lands on the target without
        // passing it, and -1 does not move the camera away.
        Assert.Equal(share, moved.Length() / desired.Length(), 4);
    }

    [Fact]
    public void The_follow_does_not_run_while_switched_off()
    {
        _follow.player = _a;
        _follow.enabled = false;
        Physics(3);
        // An enabled follow would have left the origin at the first step, since the target and
        // offset are not zero.
        Assert.Equal(Vector3.Zero, _follow.transform.position);
    }

    [Fact]
    public void Camera_choices_show_the_panel_for_the_hero_only_and_each_button_removes_one_rig()
    {
        var d = _world.CreateObject("Choice").AddComponent<CameraDestroy>();
        GameObject Obj(string n) => _world.CreateObject(n);
        (d.cam, d.cam2, d.cam3) = (Obj("cam"), Obj("cam2"), Obj("cam3"));
        (d.plane, d.plane2, d.plane3) = (Obj("plane"), Obj("plane2"), Obj("plane3"));
        d.cube = Obj("cube");
        d.pannel = Obj("panel");
        d.pannel.SetActive(false);
        d.customImage = Obj("i1").AddComponent<Image>();
        d.customImage2 = Obj("i2").AddComponent<Image>();
        d.customImage3 = Obj("i3").AddComponent<Image>();
        // The images start disabled and the panel inactive, so the checks below can tell that the
        // trigger switched them on.
        d.customImage.enabled = d.customImage2.enabled = d.customImage3.enabled = false;
        var guard = Obj("guard").AddComponent<BoxCollider>();
        var hero = Obj("hero");
        hero.tag = Tags.Player;
        var heroCollider = hero.AddComponent<BoxCollider>();

        // Called directly, without a collision. The guard has no Player tag, so the panel must
        // stay hidden.
        d.OnTriggerEnter(guard);
        Assert.False(d.pannel.activeSelf);
        d.OnTriggerEnter(heroCollider);
        Assert.True(d.pannel.activeSelf);
        Assert.True(d.customImage.enabled && d.customImage2.enabled && d.customImage3.enabled);

        // Switched off here so that the check after Destroycam1 proves the button turns the follow
        // on again.
        _follow.enabled = false;
        d.Destroycam1();
        // The removed objects are gone once this frame has ended.
        Physics();
        Assert.True(_follow.enabled);
        Assert.False(d.cam2.Exists());
        Assert.False(d.plane2.Exists());
        Assert.False(d.cube.Exists());
        // The second button removes the third camera and its plane; the first camera and plane
        // survive both buttons.
        d.Destroycam2();
        Physics();
        Assert.False(d.cam3.Exists());
        Assert.False(d.plane3.Exists());
        Assert.True(d.cam.Exists());
        Assert.True(d.plane.Exists());
        Assert.True(d.pannel.activeSelf); // the buttons leave the panel to the scene
    }
}
