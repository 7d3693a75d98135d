using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>The level-14 boss: shot while the hero keeps walking; its defeat shows an overlay and stores the next level.</summary>
public sealed class Boss14 : Component
{
    private static readonly string[] Blocking = [Tags.Obstacle];

    public Transform? AI;
    public float maxAngle;
    public float maxRadius;
    public GameObject? player;
    public Movementtest? movementtest;
    public GameObject? guard1;
    public GuardMovement? guardMovement;
    private bool isInFov;
    public float health;
    public float maxhealth;
    public GameObject? healthBarUI;
    public Slider? slider;
    public Animator? anim2;
    [SceneField] private float timeLeft4 = 2f;
    public GameObject? canvas;
    private bool vibration;
    public ParticleEffect? bloodfx;
    public ParticleEffect? smokefx;
    private float _nextHitSound;
    private bool _fallSounded;

    private RepeatRoutine? _latecall4;

    internal bool IsInFov => isInFov;
    internal int PendingLatecall4 => _latecall4?.Live ?? 0;

    /// <summary>The level-14 boss's sight: outside the front cone, blocked only by "Obstacle",
    /// and off once the first watcher has seen the hero.</summary>
    public static bool InFOV(Transform checkingObject, Transform target, float maxAngle, float maxRadius)
    {
        ArgumentNullException.ThrowIfNull(checkingObject);
        var w = POVDetection.Instance;
        bool free = !SightTest.SpeaksFor(w, checkingObject.world) || w!.shootpov;
        return SightTest.InFov(checkingObject, target, maxAngle, maxRadius, insideCone: false, Blocking, free);
    }

    public float CalculateHealth() => health / maxhealth;

    public override void OnStart()
    {
        health = maxhealth;
        if (slider.Exists()) slider.value = CalculateHealth();
    }

    public override void OnFrame()
    {
        if (AI.Exists()) isInFov = InFOV(transform, AI, maxAngle, maxRadius);
        var hero = movementtest;
        if (!isInFov)
        {
            // Out of contact the hero is released every frame and the next contact bursts again;
            // a hero that a guard has killed stays down (released, it would walk on dead).
            vibration = false;
            if (hero.Exists())
            {
                if (!hero.IsDead) hero.isMovable = true;
                Animators.SetAll(hero.anim, AnimParams.Shooting, false);
            }
            if (anim2.Exists()) anim2.SetBool(AnimParams.Dead, false);
        }
        else if (guard1.Exists())
        {
            health -= Boss.DamagePerFrame;
            if (health > 0) GameAudio.PlayEvery(world, Sfx.BossHit, Opponent.HitSoundSeconds, ref _nextHitSound);
            if (hero.Exists()) Animators.SetAll(hero.anim, AnimParams.Shooting, true);
            if (player.Exists()) player.transform.TweenLookAt(guard1.transform.position, 1f, Vector3.Zero, aroundYOnly: true);
            if (!vibration) Opponent.Burst(world, ref vibration, bloodfx, smokefx);
        }
        if (slider.Exists()) slider.value = CalculateHealth();
        if (health < maxhealth && healthBarUI.Exists()) healthBarUI.SetActive(true);
        if (health <= 0 && anim2.Exists())
        {
            if (!_fallSounded) { _fallSounded = true; GameAudio.Play(world, Sfx.BossDeath); }
            if (guardMovement.Exists()) guardMovement.isMovableGuard = false;
            anim2.SetBool(AnimParams.Dead, true);
            _latecall4 ??= new RepeatRoutine(Latecall4);
            StartRoutine(_latecall4.Next(timeLeft4));
        }
        if (health <= 0) Loader.Require().SaveScene();
    }

    /// <summary>The end of <c>Latecall4</c>: the boss goes and the end overlay shows.</summary>
    private void Latecall4()
    {
        Destroy(guard1);
        if (canvas.Exists()) canvas.SetActive(true);
    }
}
