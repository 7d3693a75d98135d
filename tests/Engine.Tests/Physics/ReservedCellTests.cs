using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Physics;

// The cells around what a scene places get their buckets when it joins, so a mover's first walk
// into cells nothing stood in, crossing a crowded one on the way, files it without allocating.
public class ReservedCellTests
{
    /// <summary>A gate of boxes at each end of a 40-unit walk, a crowd of ten in the middle cell, and a trigger
    /// sphere carried along the walk and back out past the far gate; the bytes the walk allocated.</summary>
    private static long Walk()
    {
        using var w = new World();
        w.Place("near gate", new Vector3(0, 0, 0)).Box();
        w.Place("far gate", new Vector3(40, 0, 0)).Box();
        for (int i = 0; i < 10; i++) w.Place($"crate {i}", new Vector3(20 + i * 0.3f, 0, 1)).Box(new Vector3(0.2f, 1, 0.2f));
        var mover = w.Place("mover", Vector3.Zero);
        mover.Sphere(0.5f, trigger: true);
        mover.AddComponent<Rigidbody>();
        var buffer = new Collider[16];
        w.Step(0.02f);
        _ = w.Physics.OverlapSphere(Vector3.Zero, 1f, buffer);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (float x = 0; x <= 52; x += 0.25f)
        {
            mover.transform.position = new Vector3(x, 0, 1);
            w.Step(0.02f);
            _ = w.Physics.OverlapSphere(mover.transform.position, 1f, buffer);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_mover_walking_into_new_cells_near_the_scene_allocates_nothing()
    {
        Walk(); // the code's first run, so the measured one is settled
        Assert.Equal(0, Walk());
    }
}
