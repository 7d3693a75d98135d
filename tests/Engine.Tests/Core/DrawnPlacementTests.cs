/*
 * Checks that transforms are drawn between their last two physics steps while the simulated
 * positions stay where the steps left them. MovingWorld loads a parent carrying a Mover, and a
 * child one unit above it. Tests advance the world by spans that leave a known part of a 0.02 s
 * step over, then compare drawnMatrix with the expected blend or with the plain position.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Core;

public class DrawnPlacementTests
{
    private sealed class Mover : Behaviour
    {
        public Vector3 stepBy = new(0.1f, 0, 0);
        public Action<Transform>? once;
        public override void OnPhysicsStep()
        {
            // The one-off action takes the place of that step's move and is cleared, so a turn or
            // a teleport is never mixed with stepBy in the same step.
            if (once is not null) { once(transform); once = null; return; }
            // A zero step skips the assignment, so the transform is not even written to in steps
            // meant to leave it still.
            if (stepBy != Vector3.Zero) transform.position += stepBy;
        }
    }

    private static (World world, Mover mover, Transform child) MovingWorld()
    {
        Mover? mover = null;
        Transform? child = null;
        var world = new World(new BuildList().Add("s", w =>
        {
            mover = w.CreateObject("m").AddComponent<Mover>();
            var c = w.CreateObject("child");
            c.transform.SetParent(mover.transform);
            c.transform.localPosition = new Vector3(0, 1, 0);
            child = c.transform;
        }));
        // Loading runs the build delegate, which fills both variables before they are returned.
        world.Scenes.LoadNow(0);
        return (world, mover!, child!);
    }

    [Fact]
    public void A_moved_subtree_is_drawn_between_its_last_two_steps_by_the_remainder()
    {
        var (world, mover, child) = MovingWorld();
        using var _ = world;
        world.Step(0.02f);                 // one step: x 0 -> 0.1, remainder 0
        Assert.Equal(0f, mover.transform.drawnMatrix.Translation.X, 5);
        world.Step(0.01f);                 // no step, half way
        Assert.Equal(0.05f, mover.transform.drawnMatrix.Translation.X, 5);
        // The child never moves by itself; its drawn place has to follow from the blended parent.
        Assert.Equal(new Vector3(0.05f, 1, 0), child.drawnMatrix.Translation);
        Assert.Equal(0.1f, mover.transform.position.X, 5); // the simulation is where the step left it
    }

    [Fact]
    public void A_turn_is_drawn_half_way_and_keeps_the_scale()
    {
        var (world, mover, _) = MovingWorld();
        using var __ = world;
        mover.transform.localScale = new Vector3(2, 2, 2);
        mover.stepBy = Vector3.Zero;
        mover.once = t => t.rotation = EulerMath.FromEuler(0, 90, 0);
        world.Step(0.03f);                 // the turn, then half a step left over
        var m = mover.transform.Drawn(out var rot);
        Assert.Equal(45f, EulerMath.ToEuler(rot).Y, 2);
        // Rows of the matrix are the images of the local axes, so the first row's length is the X
        // scale and the third row is the forward direction.
        Assert.Equal(2f, new Vector3(m.M11, m.M12, m.M13).Length(), 4);
        var forward = Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
        Assert.True(Vector3.Distance(forward, Vector3.Normalize(new Vector3(1, 0, 1))) < 1e-4f);
    }

    // A teleport inside a step, by distance or by an explicit snap, is drawn where it landed.
    [Theory]
    [InlineData(5f, false)]
    [InlineData(0.5f, true)]
    public void A_teleport_is_drawn_where_it_lands(float jump, bool snap)
    {
        var (world, mover, child) = MovingWorld();
        using var _ = world;
        world.Step(0.02f);
        // A jump of 5 is taken for a teleport by its length alone, while 0.5 is short enough to be
        // blended and needs Snap. Blended at half a step, the long jump from 0.1 to 5.1 would be
        // drawn at 2.6.
        mover.once = t => { t.position += new Vector3(jump, 0, 0); if (snap) t.Snap(); };
        world.Step(0.03f);
        Assert.Equal(mover.transform.position, mover.transform.drawnMatrix.Translation);
        Assert.Equal(child.position, child.drawnMatrix.Translation);
    }

    [Fact]
    public void What_did_not_move_in_the_latest_step_is_drawn_where_it_is()
    {
        var (world, mover, _) = MovingWorld();
        using var __ = world;
        world.Step(0.02f);
        mover.stepBy = Vector3.Zero;
        // Half a step is left over here, so a blend still kept from the earlier move would show up
        // in the result.
        world.Step(0.03f);
        mover.transform.position = new Vector3(0.3f, 0, 0); // moved between steps (a tool)
        Assert.Equal(new Vector3(0.3f, 0, 0), mover.transform.drawnMatrix.Translation);
    }
}
