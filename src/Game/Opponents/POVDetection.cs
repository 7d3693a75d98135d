using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>A watcher: ends the run when the hero comes into its view cone.</summary>
public sealed class POVDetection : Component
{
    public const float DeadDelay = 3f;

    private static readonly string[] Blocking = [Tags.Obstacle];

    public Transform? player;
    public float maxAngle;
    public float maxRadius;
    /// <summary>The object removed three seconds after the hero was seen (level data; hides the base property on purpose).</summary>
    public new GameObject? gameObject;
    public GameObject? canvasRestart;
    private bool isInFov;
    public Movementtest? movementtest;
    public bool shootpov = true;
    public bool dead;

    /// <summary>The first watcher of the scene to run its first frame.</summary>
    public static POVDetection? Instance { get; private set; }

    private RepeatRoutine? _dead;

    internal bool IsInFov => isInFov;
    /// <summary>How many <c>Dead</c> routines are waiting.</summary>
    internal int PendingDead => _dead?.Live ?? 0;

    /// <summary>The watcher's sight: the target inside the front cone, blocked only by "Obstacle".
    /// A free line counts only while the first shooting guard has not been shot.</summary>
    public static bool InFOV(Transform checkingObject, Transform target, float maxAngle, float maxRadius, GameObject? gameObject = null)
    {
        ArgumentNullException.ThrowIfNull(checkingObject);
        var s = ShootScript.Instance;
        // With no shooting guard in the scene nothing has switched the watcher off.
        bool free = !SightTest.SpeaksFor(s, checkingObject.world) || s!.shoot;
        return SightTest.InFov(checkingObject, target, maxAngle, maxRadius, insideCone: true, Blocking, free);
    }

    public override void OnStart()
    {
        if (!Instance.Exists()) Instance = this;
    }

    public override void OnFrame()
    {
        if (player.Exists()) isInFov = InFOV(transform, player, maxAngle, maxRadius, null);
        if (!isInFov) return;
        var hero = movementtest;
        if (hero.Exists()) Animators.SetAll(hero.anim, AnimParams.Shooting, false);
        if (shootpov) GameAudio.Play(world, Sfx.Alert); // the first sighting only; the test passes every frame after
        shootpov = false;
        if (hero.Exists())
        {
            hero.isMovable = false;
            Animators.SetAll(hero.anim, AnimParams.Defeat, true);
        }
        if (canvasRestart.Exists()) canvasRestart.SetActive(true);
        _dead ??= new RepeatRoutine(Dead);
        StartRoutine(_dead.Next(DeadDelay));
    }

    /// <summary>The end of <c>Dead</c>: three seconds after a sighting the run stops again, the level's
    /// object goes and the first to finish shows the one interstitial.</summary>
    private void Dead()
    {
        if (movementtest.Exists()) movementtest.isMovable = false;
        Destroy(gameObject);
        if (dead) return;
        dead = true;
        // The ads bridge lives in the launch scene; a scene played without it shows nothing.
        if (UIManager.Instance.Exists() && AdsManager.myAdsManager.Exists()) UIManager.Instance.ShowInterStitial();
    }
}

/// <summary>Keeps turning <see cref="Camera"/> about the vertical towards <see cref="circle"/>: a watcher's head following a patrol.</summary>
public sealed class POVDetectionCamera : Component
{
    public GameObject? circle;
    public GameObject? Camera;

    public override void OnFrame()
    {
        if (!circle.Exists() || !Camera.Exists()) return;
        Camera.transform.TweenLookAt(circle.transform.position, 1f, System.Numerics.Vector3.Zero, aroundYOnly: true);
    }
}
