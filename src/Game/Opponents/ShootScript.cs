using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>A shooting guard: the hero shoots it when it reaches it from beside or behind.</summary>
public sealed class ShootScript : Component
{
    public const int BloodParticles = 20;
    public const int SmokeParticles = 15;

    private static readonly string[] Blocking = [Tags.Wall, Tags.Wall4, Tags.Wall6_2, Tags.Door, Tags.Wall18];

    public Transform? AI;
    public float maxAngle;
    public float maxRadius;
    public GameObject? player;
    public Movementtest? movementtest;
    public GameObject? guard1;
    public GuardMovement? guardMovement;
    public bool isInFov;
    public bool shoot = true;
    public Animator? anim2;
    [SceneField] private float timeLeft4 = 2f;
    private bool vibration;
    public ParticleEffect? bloodfx;
    public ParticleEffect? smokefx;

    /// <summary>The first shooting guard created in the scene.</summary>
    public static ShootScript? Instance { get; private set; }

    private RepeatRoutine? _latecall4;

    internal float TimeLeft4 { get => timeLeft4; set => timeLeft4 = value; }
    /// <summary>How many <c>Latecall4</c> routines are waiting.</summary>
    internal int PendingLatecall4 => _latecall4?.Live ?? 0;

    /// <summary>The shooting guard's sight: the target outside the front cone, blocked by walls and doors.
    /// A free line counts only while the first watcher has not seen the hero.</summary>
    public static bool InFOV(Transform checkingObject, Transform target, float maxAngle, float maxRadius)
    {
        ArgumentNullException.ThrowIfNull(checkingObject);
        var w = POVDetection.Instance;
        bool free = !SightTest.SpeaksFor(w, checkingObject.world) || w!.shootpov;
        return SightTest.InFov(checkingObject, target, maxAngle, maxRadius, insideCone: false, Blocking, free);
    }

    public override void OnCreate()
    {
        if (!Instance.Exists()) Instance = this;
    }

    public override void OnFrame()
    {
        if (AI.Exists()) isInFov = InFOV(transform, AI, maxAngle, maxRadius);
        if (!guard1.Exists()) return;
        var hero = movementtest;
        if (isInFov)
        {
            shoot = false;
            _latecall4 ??= new RepeatRoutine(Latecall4);
            StartRoutine(_latecall4.Next(timeLeft4));
            if (hero.Exists()) hero.isMovable = false;
            if (guardMovement.Exists()) guardMovement.isMovableGuard = false;
            if (!vibration) Opponent.Burst(world, ref vibration, bloodfx, smokefx);
            if (hero.Exists()) Animators.SetAll(hero.anim, AnimParams.Shooting, true);
            if (anim2.Exists()) anim2.SetBool(AnimParams.Dead, true);
            if (player.Exists()) player.transform.LookAt(guard1.transform.position, Vector3.UnitY);
        }
        else
        {
            if (hero.Exists()) Animators.SetAll(hero.anim, AnimParams.Shooting, false);
            if (anim2.Exists()) anim2.SetBool(AnimParams.Dead, false);
        }
    }

    /// <summary>The end of <c>Latecall4</c>: the guard goes and the hero may walk on.</summary>
    private void Latecall4()
    {
        Destroy(guard1);
        if (!movementtest.Exists()) return;
        movementtest.isMovable = true;
        Animators.SetAll(movementtest.anim, AnimParams.Shooting, false);
    }
}
