// The static facade: game code's Physics.* calls, forwarded to the current world's physics.
using System.Numerics;

namespace Shadowline.Engine;

/// <summary>The current world's physics.</summary>
public static class Physics
{
    /// <summary>Every layer but 2, the one that ignores rays.</summary>
    public const int DefaultRaycastLayers = Layers.DefaultRaycastMask;
    public const int AllLayers = Layers.AllMask;

    private static PhysicsWorld P => World.Require().Physics;

    public static bool queriesHitTriggers { get => P.queriesHitTriggers; set => P.queriesHitTriggers = value; }

    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers) =>
        P.OverlapSphere(center, radius, results, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        P.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers) =>
        P.CheckSphere(center, radius, layerMask);
}
