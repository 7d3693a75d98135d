using System.Numerics;

namespace Shadowline.Engine;

/// <summary>
/// Brings a model built from primitives to life from its <see cref="Animator"/>'s bools, without
/// animation files: "isWalking" bobs the body and swings arms and legs, "isShooting" raises the
/// gun arm with a recoil kick and a muzzle flash per shot, "isDefeat" (the hero) falls backwards
/// and "isDead" (a guard) falls forwards.
/// <para>
/// Parts are the wired fields, or else children found by name ("Body", "Head", "LeftArm" or
/// "Left Arm", …; case, spaces, '_' and '-' do not matter). Each part turns about its own origin,
/// so put a limb's origin at its joint. The driver never moves its own transform (the path
/// controller owns that); the fall turns the top-level parts about the object's origin, the feet.
/// Motion follows the world's scaled time only, so the same frames give the same pose.
/// </para>
/// </summary>
public sealed class PoseDriver : Behaviour
{
    public Animator? animator;
    public Transform? body, head, leftArm, rightArm, leftLeg, rightLeg;
    public ParticleEffect? muzzle;

    /// <summary>Full walk cycles (left and right step) per second.</summary>
    public float stepsPerSecond = 1.6f;
    public float limbSwingDegrees = 35f;
    public float bobHeight = 0.06f;
    public float fallSeconds = 0.45f;
    public float shotInterval = 0.3f;
    public float recoilDegrees = 18f;
    public int muzzleBurst = 8;

    private const int Body = 0, Head = 1, LeftArm = 2, RightArm = 3, LeftLeg = 4, RightLeg = 5, PartCount = 6;

    private readonly Transform?[] _parts = new Transform?[PartCount];
    private readonly Vector3[] _restPos = new Vector3[PartCount];
    private readonly Quaternion[] _restRot = new Quaternion[PartCount];
    private readonly bool[] _topLevel = new bool[PartCount];
    private int _seenVersion = int.MinValue;
    private bool _walking, _shooting, _defeat, _dead;

    private float _phase;       // walk cycle, radians
    private float _walkWeight;  // eases the swing in and out
    private float _fall;        // 0 standing … 1 on the ground
    private float _fallSign;
    private float _shootTime;   // time since shooting began
    private int _shotsFired;
    private float _aim;         // 0 arm down … 1 raised
    private bool _atRest;       // the rest pose is applied and nothing moves: leave the parts alone

    public float fallAmount => _fall;
    public int shotsFired => _shotsFired;

    public override void OnStart()
    {
        animator ??= GetComponent<Animator>() ?? FindInParents() ?? GetComponentInChildren<Animator>();
        body ??= FindPart("body");
        head ??= FindPart("head");
        leftArm ??= FindPart("leftarm");
        rightArm ??= FindPart("rightarm");
        leftLeg ??= FindPart("leftleg");
        rightLeg ??= FindPart("rightleg");
        muzzle ??= FindPart("muzzle")?.gameObject.GetComponent<ParticleEffect>();
        _parts[Body] = body; _parts[Head] = head;
        _parts[LeftArm] = leftArm; _parts[RightArm] = rightArm;
        _parts[LeftLeg] = leftLeg; _parts[RightLeg] = rightLeg;
        for (int i = 0; i < PartCount; i++)
        {
            var p = _parts[i];
            if (p is null) continue;
            _restPos[i] = p.localPosition;
            _restRot[i] = p.localRotation;
            _topLevel[i] = p.parent == transform;
        }
    }

    public override void OnFrame()
    {
        float dt = world.Time.deltaTime;
        ReadParameters();

        bool down = _defeat || _dead;
        if (down) _fallSign = _dead && !_defeat ? 1f : -1f;
        _fall = Approach(_fall, down ? 1f : 0f, dt / MathF.Max(fallSeconds, 1e-3f));
        bool walkingNow = _walking && !down;
        _walkWeight = Approach(_walkWeight, walkingNow ? 1f : 0f, dt * 5f);
        if (_walkWeight > 0) _phase = (_phase + dt * stepsPerSecond * MathF.Tau) % MathF.Tau;
        else _phase = 0;

        bool shootingNow = _shooting && !down;
        _aim = Approach(_aim, shootingNow ? 1f : 0f, dt * 8f);
        float kick = 0;
        if (shootingNow)
        {
            // The first shot leaves at once, then one per interval.
            int due = 1 + (int)MathF.Floor(_shootTime / MathF.Max(shotInterval, 1e-3f));
            while (_shotsFired < due)
            {
                _shotsFired++;
                if (muzzle.Exists() && muzzle.isActiveAndEnabled) muzzle.Emit(muzzleBurst);
            }
            float sinceShot = _shootTime - (_shotsFired - 1) * shotInterval;
            kick = MathF.Exp(-sinceShot * 18f);
            _shootTime += dt;
        }
        else
        {
            _shootTime = 0;
            _shotsFired = 0;
        }

        bool idle = _walkWeight == 0 && _fall == 0 && _aim == 0;
        if (idle && _atRest) return;
        Apply(kick);
        _atRest = idle;
    }

    private void ReadParameters()
    {
        if (!animator.Exists()) return;
        if (animator.version == _seenVersion) return;
        _seenVersion = animator.version;
        _walking = animator.GetBool(AnimParams.Walking);
        _shooting = animator.GetBool(AnimParams.Shooting);
        _defeat = animator.GetBool(AnimParams.Defeat);
        _dead = animator.GetBool(AnimParams.Dead);
    }

    private void Apply(float kick)
    {
        float swing = MathF.Sin(_phase) * limbSwingDegrees * _walkWeight;
        float bob = MathF.Abs(MathF.Sin(_phase)) * bobHeight * _walkWeight;
        // Ease out, so the fall speeds up and lands.
        float f = 1f - (1f - _fall) * (1f - _fall);
        var fall = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _fallSign * f * MathF.PI / 2f);
        var drop = new Vector3(0, -0.1f * f, 0);

        for (int i = 0; i < PartCount; i++)
        {
            var p = _parts[i];
            if (!p.Exists()) continue;
            var pos = _restPos[i];
            var rot = _restRot[i];
            switch (i)
            {
                case Body:
                    pos.Y += bob;
                    pos.Z -= 0.04f * kick * _aim;
                    break;
                case Head:
                    if (_topLevel[i]) pos.Y += bob;
                    break;
                case LeftArm:
                    if (_topLevel[i]) pos.Y += bob;
                    rot = Pitch(-swing) * rot;
                    break;
                case RightArm:
                    if (_topLevel[i]) pos.Y += bob;
                    // Raised forward to aim (a negative pitch swings a hanging arm forward), kicked up by each shot.
                    float aimPitch = -90f * _aim - recoilDegrees * kick * _aim;
                    rot = Pitch(swing * (1f - _aim) + aimPitch) * rot;
                    break;
                case LeftLeg:
                    rot = Pitch(swing) * rot;
                    break;
                case RightLeg:
                    rot = Pitch(-swing) * rot;
                    break;
            }
            if (_topLevel[i] && f > 0)
            {
                pos = Vector3.Transform(pos, fall) + drop;
                rot = fall * rot;
            }
            p.localPosition = pos;
            p.localRotation = rot;
        }
    }

    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * EulerMath.Deg2Rad);

    private static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private Animator? FindInParents()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var a = t.gameObject.GetComponent<Animator>();
            if (a is not null) return a;
        }
        return null;
    }

    private Transform? FindPart(string key) => FindPart(transform, key);

    private static Transform? FindPart(Transform t, string key)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (NameMatches(c.gameObject.name, key)) return c;
            var deeper = FindPart(c, key);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>"Left Arm", "left_arm" and "LeftArm" all match "leftarm".</summary>
    private static bool NameMatches(string name, string key)
    {
        int k = 0;
        foreach (char ch in name)
        {
            if (ch is ' ' or '_' or '-') continue;
            if (k >= key.Length || char.ToLowerInvariant(ch) != key[k]) return false;
            k++;
        }
        return k == key.Length;
    }
}
