using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>The level-14 boss: shot while the hero keeps walking.</summary>
public sealed class Boss14 : Component
{
    private static readonly string[] Blocking = [Tags.Obstacle];

    public Transform? AI;
    public float maxAngle;
    public float maxRadius;

    /// <summary>The level-14 boss's sight: outside the front cone, blocked only by "Obstacle",
    /// and off once the first watcher has seen the hero.</summary>
    public static bool InFOV(Transform checkingObject, Transform target, float maxAngle, float maxRadius)
    {
        bool free = !POVDetection.Instance.Exists() || POVDetection.Instance.shootpov;
        return SightTest.InFov(checkingObject, target, maxAngle, maxRadius, insideCone: false, Blocking, free);
    }
}
