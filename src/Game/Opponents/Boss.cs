using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>A boss the hero shoots down over time: both stand still while it is under fire.</summary>
public sealed class Boss : Component
{
    /// <summary>Health lost per frame of contact (per frame, not per second).</summary>
    public const float DamagePerFrame = 0.1f;

    private static readonly string[] Blocking = [Tags.Obstacle, Tags.Door, Tags.Wall6_2];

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
    private bool vibration;
    public ParticleEffect? bloodfx;
    public ParticleEffect? smokefx;
    private float _nextHitSound;
    private bool _fallSounded;

    internal bool IsInFov => isInFov;

    /// <summary>The boss's sight: the target outside the front cone, blocked by obstacles, doors and "Wall6-2".</summary>
    public static bool InFOV(Transform checkingObject, Transform target, float maxAngle, float maxRadius) =>
        SightTest.InFov(checkingObject, target, maxAngle, maxRadius, insideCone: false, Blocking, freeLineValue: true);

    /// <summary>The fraction of health left, for the bar.</summary>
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
        if (isInFov && guard1.Exists())
        {
            if (!vibration) Opponent.Burst(world, ref vibration, bloodfx, smokefx);
            health -= DamagePerFrame;
            if (health > 0) GameAudio.PlayEvery(world, Sfx.BossHit, Opponent.HitSoundSeconds, ref _nextHitSound);
            if (hero.Exists()) hero.isMovable = false;
            if (guardMovement.Exists()) guardMovement.isMovableGuard = false;
            if (hero.Exists()) Animators.SetAll(hero.anim, AnimParams.Shooting, true);
            if (anim2.Exists()) anim2.SetBool(AnimParams.Walking, false);
            if (player.Exists()) player.transform.LookAt(guard1.transform.position, Vector3.UnitY);
        }
        else if (guard1.Exists())
        {
            if (anim2.Exists()) anim2.SetBool(AnimParams.Dead, false);
            if (hero.Exists()) Animators.SetAll(hero.anim, AnimParams.Shooting, false);
        }
        if (slider.Exists()) slider.value = CalculateHealth();
        if (health < maxhealth && healthBarUI.Exists()) healthBarUI.SetActive(true);
        if (health <= 0 && anim2.Exists())
        {
            if (!_fallSounded) { _fallSounded = true; GameAudio.Play(world, Sfx.BossDeath); }
            Destroy(guard1);
            if (guardMovement.Exists()) guardMovement.isMovableGuard = false;
            anim2.SetBool(AnimParams.Dead, true);
            if (hero.Exists())
            {
                Animators.SetAll(hero.anim, AnimParams.Shooting, false);
                // Repeated every frame after the defeat; a hero killed since then stays down.
                if (!hero.IsDead) hero.isMovable = true;
            }
        }
    }
}
