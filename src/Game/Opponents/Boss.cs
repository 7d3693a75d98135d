using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>A boss the hero shoots down over time.</summary>
public sealed class Boss : Component
{
    private static readonly string[] Blocking = [Tags.Obstacle, Tags.Door, Tags.Wall6_2];

    public Transform? AI;
    public float maxAngle;
    public float maxRadius;

    /// <summary>The boss's sight: the target outside the front cone, blocked by obstacles, doors and "Wall6-2".</summary>
    public static bool InFOV(Transform checkingObject, Transform target, float maxAngle, float maxRadius) =>
        SightTest.InFov(checkingObject, target, maxAngle, maxRadius, insideCone: false, Blocking, freeLineValue: true);
}
