using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Bench;

/// <summary>
/// A still world of 100,000 colliders (boxes and spheres over a 1,600 × 1,600 ground, a few bodies
/// among them standing still): what one physics step costs when nothing moves.
/// </summary>
internal static class PhysicsIdleBench
{
    public const int Colliders = 100_000;

    public static (double us, double alloc) Measure1()
    {
        using var host = new HeadlessHost(new World(), 0.02f);
        var w = host.World;
        var rng = new Random(7);
        for (int i = 0; i < Colliders; i++)
        {
            var o = w.CreateObject("c");
            o.transform.position = new Vector3((float)rng.NextDouble() * 1600 - 800, (float)rng.NextDouble() * 3, (float)rng.NextDouble() * 1600 - 800);
            if (i % 1000 == 0) o.AddComponent<Rigidbody>();
            if (i % 3 == 0) o.AddComponent<SphereCollider>().radius = 0.3f + (float)rng.NextDouble();
            else o.AddComponent<BoxCollider>().size = new Vector3(0.5f + (float)rng.NextDouble() * 2, 1, 0.5f + (float)rng.NextDouble() * 2);
        }
        host.RunFrames(50);
        Measure.WarmUp(host.Step, 1.0);
        return Measure.Loop(2000, host.Step);
    }
}
