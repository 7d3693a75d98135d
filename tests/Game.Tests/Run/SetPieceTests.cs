/*
 * Checks what the hero's trigger handlers do for tagged volumes: fixed camera shots, doors, timed
 * stops and the hand-back of the follow camera. Each test launches a RunFixture, creates a volume
 * with the tag under test and passes it to the enter or exit handler directly, since the volumes
 * stand far from the hero. Time then runs in physics-sized frames, and most timing checks read the
 * state just before and just after the expected moment. Expected poses come from FixedShots or
 * from the numbers in the test rows.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Run;

public class SetPieceTests
{
    /// <summary>
    /// Angles are in degrees, with Y as yaw, X as pitch and Z as roll, the argument order that
    /// CreateFromYawPitchRoll takes.
    /// </summary>
    private static Quaternion FromEuler(Vector3 e) =>
        Quaternion.CreateFromYawPitchRoll(e.Y * MathF.PI / 180f, e.X * MathF.PI / 180f, e.Z * MathF.PI / 180f);

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The dot is the cosine of half the angle between the two, so 0.9999 allows a
    /// difference of about 1.6 degrees.
    /// </summary>
    private static void AssertTurn(Vector3 euler, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(FromEuler(euler), actual)) > 0.9999f, $"expected {euler}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("Final", false)]
    [InlineData("Final14", false)]
    [InlineData("Cube24", false)]
    [InlineData("Cube25", false)]
    [InlineData("Wall", true)]
    [InlineData("Wall4", true)]
    [InlineData("Wall18", true)]
    [InlineData("Cube16", false)]
    [InlineData("Cube18", true)]
    [InlineData("Wall21", false)]
    public void A_fixed_shot_turns_the_follow_off_and_ends_at_its_pose_halting_only_the_stops(string tag, bool halts)
    {
        using var f = new RunFixture().Launch();
        // A tag with no fixed shot makes this throw, so every row must name a tag that FixedShots
        // knows.
        var shot = FixedShots.Find(tag)!.Value;

        f.Enter(f.Volume(tag));
        Assert.False(f.Follow.enabled);
        Assert.Equal(!halts, f.Hero.isMovable);
        // Move and turn can have different lengths, so the longer one sets the time. The first
        // half checks the halt midway, and the second half plus 0.1 seconds lets both finish.
        f.Seconds(MathF.Max(shot.MoveSeconds, shot.TurnSeconds) * 0.5f);
        Assert.Equal(!halts, f.Hero.isMovable);
        f.Seconds(MathF.Max(shot.MoveSeconds, shot.TurnSeconds) * 0.5f + 0.1f);

        AssertNear(shot.Position, f.Camera.transform.position);
        AssertTurn(shot.Euler!.Value, f.Camera.transform.rotation);
        // Cube25 is the one shot in these rows that changes the field of view; the others keep 60.
        Assert.Equal(tag == "Cube25" ? 70f : 60f, f.Camera.fieldOfView);
        Assert.False(f.Follow.enabled);
    }

    [Theory]
    [InlineData("Final")]
    [InlineData("Final14")]
    [InlineData("Cube24")]
    [InlineData("Cube25")]
    public void An_end_shot_removes_every_volume_of_its_tag_and_shows_cube1(string tag)
    {
        using var f = new RunFixture().Launch();
        var a = f.Volume(tag);
        var b = f.Volume(tag);
        // The other volume always has a different tag. For Final14 it is Final, which shows that
        // tags are compared whole and not by their beginning.
        var other = f.Volume("Final" == tag ? "Cube24" : "Final");
        f.Enter(a);
        // The volumes are checked after a frame has run, which gives the removal time to take
        // effect.
        f.Steps(1);
        Assert.True(a.gameObject.IsDestroyed);
        Assert.True(b.gameObject.IsDestroyed);
        Assert.False(other.gameObject.IsDestroyed);
        Assert.True(f.Cube1.activeSelf);
    }

    [Fact]
    public void The_wide_end_shot_widens_the_view_at_once_and_a_revive_zoom_pulls_it_back_towards_50()
    {
        using var f = new RunFixture().Launch();
        f.Enter(f.Volume("Cube25"));
        Assert.Equal(70f, f.Camera.fieldOfView);
        f.Hero.isRevive = true;
        f.Steps(10);
        // Both ends of the range are excluded, so after ten frames the zoom must have started from
        // 70 without having reached 50.
        Assert.InRange(f.Camera.fieldOfView, 50.1f, 69.9f);
    }

    // Doors swing from any pose: entry opens, exit turns to the closed pose whatever came before.
    [Theory]
    [InlineData("door", 0f, 100f, 0f)]
    [InlineData("door", 250f, 100f, 0f)]
    [InlineData("door4", 0f, -40f, -90f)]
    [InlineData("door4", 135f, -40f, -90f)]
    [InlineData("door6", 0f, -15f, -90f)]
    [InlineData("door6", -170f, -15f, -90f)]
    public void A_door_turns_open_on_entry_and_to_its_closed_pose_on_exit(string tag, float startYaw, float openYaw, float closedYaw)
    {
        using var f = new RunFixture().Launch();
        var door = f.Volume(tag);
        door.transform.rotation = FromEuler(new Vector3(0, startYaw, 0));
        f.Enter(door);
        Assert.True(f.Hero.isMovable);
        // The door must still be turning at 0.3 seconds and be at rest by 0.6, so a swing that
        // snaps into place fails as well as one that is too slow.
        f.Seconds(0.3f);
        Assert.True(MathF.Abs(Quaternion.Dot(FromEuler(new Vector3(0, openYaw, 0)), door.transform.rotation)) < 0.9999f, "still swinging");
        f.Seconds(0.3f);
        AssertTurn(new Vector3(0, openYaw, 0), door.transform.rotation);

        f.Hero.OnTriggerExit(door);
        f.Seconds(0.6f);
        // The closed yaw belongs to the tag and not to the starting pose: a door4 that starts at
        // 135 degrees still closes to -90.
        AssertTurn(new Vector3(0, closedYaw, 0), door.transform.rotation);
    }

    [Theory]
    [InlineData("Wall", true)]
    [InlineData("Wall4", true)]
    [InlineData("Wall18", true)]
    [InlineData("Destroy", true)]
    [InlineData("Cube16", true)]
    [InlineData("Wall21", true)]
    [InlineData("Exit", false)]
    [InlineData("Final", false)]
    [InlineData("Final14", false)]
    [InlineData("Cube24", false)]
    [InlineData("Cube25", false)]
    [InlineData("Circle", false)]
    [InlineData("cube10", false)]
    [InlineData("cube10-2", false)]
    [InlineData("Destroy11", false)]
    [InlineData("Cube18", false)]
    [InlineData("door", false)]
    [InlineData("Untagged", false)]
    public void Leaving_a_volume_turns_the_follow_camera_back_on_only_after_the_stops_that_hand_it_back(string tag, bool followOn)
    {
        using var f = new RunFixture().Launch();
        var volume = f.Volume(tag);
        var rotation = volume.transform.rotation;
        // The follow camera is switched off by hand, since no enter call comes first. If it is on
        // afterwards, the exit handler did it.
        f.Follow.enabled = false;

        f.Hero.OnTriggerExit(volume);
        f.Steps(1);

        Assert.Equal(followOn, f.Follow.enabled);
        // The old rotation times the inverse of the new one is the identity when nothing turned.
        // Doors are left out because leaving them starts their closing swing.
        if (tag != "door") AssertTurn(Vector3.Zero, Quaternion.Normalize(rotation * Quaternion.Inverse(volume.transform.rotation)));
    }

    [Theory]
    [InlineData("Wall")]
    [InlineData("Wall4")]
    [InlineData("Wall18")]
    public void A_wall_stop_halts_for_3_scaled_seconds_then_leaves_the_follow_camera_drifting_for_the_rest_of_the_scene(string tag)
    {
        using var f = new RunFixture().Launch();
        // Input is held all the time, so the unchanged distance comes from the stop and not from a
        // player who let go.
        f.Hold(true);
        var wall = f.Volume(tag);
        f.Enter(wall);
        Assert.False(f.Anim0.GetBool("isWalking"));
        float at = f.Hero.distanceTravelled;
        // The checks at 2.9 and 3.1 seconds bracket the 3-second stop. The follow speed drops from
        // 0.125 to 0.01 when the stop ends, not when it begins.
        f.Seconds(2.9f);
        Assert.False(f.Hero.isMovable);
        Assert.Equal(at, f.Hero.distanceTravelled);
        Assert.Equal(0.125f, f.Follow.smoothSpeed);
        f.Seconds(0.2f);
        Assert.True(f.Hero.isMovable);
        Assert.True(f.Hero.distanceTravelled > at);
        Assert.Equal(0.01f, f.Follow.smoothSpeed);

        f.Hero.OnTriggerExit(wall);
        // Neither leaving the wall nor waiting restores the follow speed, so code that runs later
        // in the scene must expect 0.01.
        f.Seconds(5f);
        Assert.True(f.Follow.enabled);
        Assert.Equal(0.01f, f.Follow.smoothSpeed);
    }

    [Fact]
    public void With_time_stopped_the_cube18_stop_ends_after_2_real_seconds_while_a_wall_stop_waits()
    {
        using var f = new RunFixture().Launch();
        // A zero time scale freezes scaled time while frames and real time go on, which separates
        // the two kinds of wait.
        f.World.Time.timeScale = 0f;
        f.Enter(f.Volume("Cube18"));
        f.Seconds(1.9f);
        Assert.False(f.Hero.isMovable);
        f.Seconds(0.2f);
        Assert.True(f.Hero.isMovable);
        Assert.True(f.Anim0.GetBool("isWalking"));
        Assert.False(f.Follow.enabled);

        f.Enter(f.Volume("Wall"));
        // Six real seconds would be twice the wall's wait, yet the hero is still halted. It moves
        // again only after scaled time has run for 3.1 seconds.
        f.Seconds(6f);
        Assert.False(f.Hero.isMovable);
        f.World.Time.timeScale = 1f;
        f.Seconds(3.1f);
        Assert.True(f.Hero.isMovable);
    }

    [Fact]
    public void The_cube10_shot_moves_without_turning_then_slides_along_x_only_and_follow_waits_for_cube10_2()
    {
        using var f = new RunFixture().Launch();
        // A few frames let the follow camera act before its rotation is recorded as the one the
        // shot must keep.
        f.Steps(5);
        var turn = f.Camera.transform.rotation;
        var volume = f.Volume("cube10");
        f.Enter(volume);
        f.Seconds(2.1f);
        AssertNear(new Vector3(-4.48f, 7.13f, 2.92f), f.Camera.transform.position);
        AssertTurn(Vector3.Zero, Quaternion.Normalize(turn * Quaternion.Inverse(f.Camera.transform.rotation)));

        f.Hero.OnTriggerExit(volume);
        f.Seconds(2.1f);
        // Only x changes, from -4.48 to -10.28, a slide of 5.8 units; y and z keep the values of
        // the first move.
        AssertNear(new Vector3(-10.28f, 7.13f, 2.92f), f.Camera.transform.position);
        Assert.False(f.Follow.enabled);

        f.Enter(f.Volume("cube10-2"));
        Assert.True(f.Follow.enabled);
    }

    [Fact]
    public void A_death_during_a_wall_stop_does_not_cancel_it()
    {
        using var f = new RunFixture().Launch();
        f.Enter(f.Volume("Wall"));
        f.Enter(f.Guards[0].GetComponent<Collider>()!);
        f.Seconds(3.1f);
        Assert.True(f.Hero.IsDead);
        // The stop's ending sets isMovable again even on a dead hero, so that flag alone does not
        // say that the hero is alive; check IsDead as well.
        Assert.True(f.Hero.isMovable);
    }

    // Where each shot's centre line meets the ground, as the level plan lists it for the level builders.
    [Theory]
    [InlineData("Destroy", -11.7f, -1.3f)]
    [InlineData("Destroy11", -12.0f, 0.9f)]
    [InlineData("Final", -5.1f, 2.3f)]
    [InlineData("Final14", -4.9f, 8.8f)]
    [InlineData("Cube24", -20.4f, 8.8f)]
    [InlineData("Cube25", -6.9f, 8.8f)]
    [InlineData("Wall", -3.2f, -0.4f)]
    [InlineData("Wall4", -11.1f, 2.6f)]
    [InlineData("Wall18", -11.5f, -1.0f)]
    [InlineData("Cube16", -14.5f, 2.7f)]
    [InlineData("Cube18", -4.7f, 3.6f)]
    [InlineData("Wall21", -24.2f, -0.6f)]
    public void A_shot_centre_line_meets_the_ground_where_the_level_plan_says(string tag, float x, float z)
    {
        // GroundPoint can return null, so that is checked before the coordinates. They follow from
        // the shot's pose, so moving or turning a shot by more than the 0.15 tolerance allows
        // means changing its row here too.
        var ground = FixedShots.Find(tag)!.Value.GroundPoint();
        Assert.NotNull(ground);
        Assert.True(MathF.Abs(ground.Value.X - x) < 0.15f && MathF.Abs(ground.Value.Z - z) < 0.15f, $"{tag} meets the ground at {ground}");
    }
}
