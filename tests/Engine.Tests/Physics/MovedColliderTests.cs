using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Physics;

// Queries bring up to date only the colliders whose transforms changed. A parent's change reaches the
// colliders below it once; these are the orders of change and read where one could be missed.
public class MovedColliderTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_below_a_parent_moved_twice_is_found_where_it_ended(bool readBetween)
    {
        using var w = new World();
        var root = w.Place("root", Vector3.Zero);
        var mid = w.Place("mid", Vector3.Zero, parent: root.transform);
        var box = w.Place("box", Vector3.Zero, parent: mid.transform).Box();
        var buffer = new Collider[2];
        Assert.Equal(1, w.Physics.OverlapSphere(Vector3.Zero, 0.2f, buffer));

        root.transform.position = new Vector3(10, 0, 0);
        if (readBetween) _ = mid.transform.position; // cleans the chain above the box, not the box
        root.transform.position = new Vector3(20, 0, 0);

        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(10, 0, 0), 0.2f, buffer));
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(20, 0, 0), 0.2f, buffer));
        Assert.Same(box, buffer[0]);

        // Synced once, then moved again: queued anew.
        root.transform.position = new Vector3(30, 0, 0);
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(30, 0, 0), 0.2f, buffer));
    }

    [Fact]
    public void A_collider_moved_to_another_parent_follows_it()
    {
        using var w = new World();
        var a = w.Place("a", Vector3.Zero);
        var b = w.Place("b", new Vector3(40, 0, 0));
        var box = w.Place("box", Vector3.Zero, parent: a.transform).Box();
        var buffer = new Collider[2];
        Assert.Equal(1, w.Physics.OverlapSphere(Vector3.Zero, 0.2f, buffer));
        box.transform.SetParent(b.transform, worldPositionStays: false);
        b.transform.position = new Vector3(50, 0, 0);
        Assert.Equal(0, w.Physics.OverlapSphere(Vector3.Zero, 0.2f, buffer));
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(50, 0, 0), 0.2f, buffer));
    }
}
