using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>A shooting guard: the hero shoots it when it reaches it from beside or behind.</summary>
public sealed class ShootScript : Component
{
    private static readonly string[] Blocking = [Tags.Wall, Tags.Wall4, Tags.Wall6_2, Tags.Door, Tags.Wall18];

    public Transform? AI;
    public float maxAngle;
    public float maxRadius;
    public bool isInFov;
    public bool shoot = true;

    /// <summary>The first shooting guard created in the scene.</summary>
    public static ShootScript? Instance;

    /// <summary>The shooting guard's sight: the target outside the front cone, blocked by walls and doors.
    /// A free line counts only while the first watcher has not seen the hero.</summary>
    public static bool InFOV(Transform checkingObject, Transform target, float maxAngle, float maxRadius)
    {
        bool free = !POVDetection.Instance.Exists() || POVDetection.Instance.shootpov;
        return SightTest.InFov(checkingObject, target, maxAngle, maxRadius, insideCone: false, Blocking, free);
    }

    public override void OnCreate()
    {
        if (!Instance.Exists()) Instance = this;
    }
}
