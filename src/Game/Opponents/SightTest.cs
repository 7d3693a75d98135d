using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The opponents' shared sight test: is the target within reach, at the right angle from the
/// looker's facing, with a line to it that no blocking tag cuts? The kinds differ only in the sense
/// of the angle test, the blocking tags and the value a free line yields.
/// </summary>
internal static class SightTest
{
    // At most this many colliders near a looker are considered per query: the overlap buffer's size.
    public const int BufferSize = 50;

    // One buffer for every query: the game runs on one thread and nothing keeps the entries past a call.
    private static readonly Collider?[] Buffer = new Collider?[BufferSize];

    public static bool InFov(Transform checkingObject, Transform target, float maxAngle, float maxRadius,
        bool insideCone, string[] blockingTags, bool freeLineValue)
    {
        ArgumentNullException.ThrowIfNull(checkingObject);
        ArgumentNullException.ThrowIfNull(target);
        var physics = checkingObject.world.Physics;
        var origin = checkingObject.position;
        int n = physics.OverlapSphere(origin, maxRadius, Buffer!, Physics.AllLayers);
        if (n > BufferSize) n = BufferSize;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = Buffer[i];
                if (c is null || !ReferenceEquals(c.transform, target)) continue;
                var toTarget = target.position - origin;
                float angle = Angle(checkingObject.forward, toTarget);
                bool passes = insideCone ? angle <= maxAngle : angle >= maxAngle;
                if (!passes) continue;
                if (!physics.Raycast(origin, toTarget, out var hit, maxRadius, Physics.DefaultRaycastLayers)) continue;
                var hitObject = hit.collider.gameObject;
                for (int t = 0; t < blockingTags.Length; t++)
                    if (hitObject.CompareTag(blockingTags[t])) return false;
                return freeLineValue;
            }
            return false;
        }
        finally
        {
            Array.Clear(Buffer, 0, n);
        }
    }

    /// <summary>
    /// Whether the single instance of the other kind speaks for the looker's scene. A shot guard is
    /// removed but its flag still holds for the rest of its scene (it switched the watchers off);
    /// one left behind by an unloaded scene, or by another world, says nothing.
    /// </summary>
    public static bool SpeaksFor(Component? instance, World world)
    {
        if (instance is null) return false;
        if (!instance.IsDestroyed) return ReferenceEquals(instance.world, world);
        var o = instance.gameObject;
        return ReferenceEquals(o.world, world) && ReferenceEquals(o.scene, world.Scenes.activeScene);
    }

    /// <summary>Unsigned angle in degrees between two directions; 0 when either has no length.
    /// Worked in double so that a target placed exactly at the limit does not fall off it by rounding.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        double fx = from.X, fy = from.Y, fz = from.Z, tx = to.X, ty = to.Y, tz = to.Z;
        double denom = Math.Sqrt((fx * fx + fy * fy + fz * fz) * (tx * tx + ty * ty + tz * tz));
        if (denom < 1e-15) return 0f;
        double cos = Math.Clamp((fx * tx + fy * ty + fz * tz) / denom, -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }
}
