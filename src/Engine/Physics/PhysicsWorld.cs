using System.Numerics;

namespace Shadowline.Engine;

/// <summary>Colliders, trigger tracking and queries of one world.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) { _world = world; }

    /// <summary>Whether queries report trigger colliders.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Runs after every component physics step: finds overlaps and sends enter / stay / exit.</summary>
    internal void RunTriggerPass() { }

    /// <summary>Writes the colliders touching the sphere into <paramref name="results"/> (at most its length) and returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1) => throw new NotImplementedException();

    /// <summary>The nearest hit along the ray, skipping a collider that contains the origin and layer 2 unless asked.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
        => throw new NotImplementedException();
}

/// <summary>The current world's physics.</summary>
public static class Physics
{
    /// <summary>Every layer but 2, the one that ignores rays.</summary>
    public const int DefaultRaycastLayers = ~(1 << GameObject.IgnoreRaycastLayer);
    public const int AllLayers = -1;

    private static PhysicsWorld P => World.Require().Physics;

    public static bool queriesHitTriggers { get => P.queriesHitTriggers; set => P.queriesHitTriggers = value; }

    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers) =>
        P.OverlapSphere(center, radius, results, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        P.Raycast(origin, direction, out hit, maxDistance, layerMask);
}
