using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>A watcher: ends the run when the hero comes into its view cone.</summary>
public sealed class POVDetection : Component
{
    private static readonly string[] Blocking = [Tags.Obstacle];

    public Transform? player;
    public float maxAngle;
    public float maxRadius;
    public bool shootpov = true;
    public bool dead;

    /// <summary>The first watcher of the scene to run its first frame.</summary>
    public static POVDetection? Instance;

    /// <summary>The watcher's sight: the target inside the front cone, blocked only by "Obstacle".
    /// A free line counts only while the first shooting guard has not been shot.</summary>
    public static bool InFOV(Transform checkingObject, Transform target, float maxAngle, float maxRadius, GameObject? gameObject = null)
    {
        // With no shooting guard in the scene nothing has switched the watcher off.
        bool free = !ShootScript.Instance.Exists() || ShootScript.Instance.shoot;
        return SightTest.InFov(checkingObject, target, maxAngle, maxRadius, insideCone: true, Blocking, free);
    }

    public override void OnStart()
    {
        if (!Instance.Exists()) Instance = this;
    }
}
