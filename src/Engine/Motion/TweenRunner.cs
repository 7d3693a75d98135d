using System.Numerics;

namespace Shadowline.Engine;

public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutCubic }

public enum Axis { X, Y, Z }

/// <summary>A running tween; a plain value, safe to keep after the tween has ended.</summary>
public readonly struct TweenHandle
{
    internal readonly TweenRunner? Runner;
    internal readonly int Slot;
    internal readonly int Generation;
    // Which start this is, and when it began on the runner's clock and how long it lasts: a tween taken over
    // by a later one on the same property still reports running until its own end.
    internal readonly long Serial;
    internal readonly double Start;
    internal readonly float Duration;

    internal TweenHandle(TweenRunner runner, int slot, int generation, long serial, double start, float duration)
    {
        Runner = runner;
        Slot = slot;
        Generation = generation;
        Serial = serial;
        Start = start;
        Duration = duration;
    }

    public bool IsRunning => Runner is not null && Runner.IsRunning(this);

    /// <summary>Changes the easing of a running tween.</summary>
    public TweenHandle SetEase(Ease ease) { Runner?.SetEase(this, ease); return this; }
}

/// <summary>
/// Advances the running tweens of one world once per frame on scaled time.
/// Tweens never stop each other: each one writes its value every step, in the order they were
/// started, so the later of two tweens on the same property wins. Records live in arrays and are
/// reused, so starting a tween every frame allocates nothing once the pool has grown to the number
/// that run at the same time.
/// A tween started on a property that an earlier running tween also writes, lasting at least as long as
/// that one has left, hides it for the rest of its life (it writes after it every step). Such a start
/// takes the hidden tween's record over instead of adding one, so a turn started every frame (a watcher's
/// head, even while time stands still) keeps one record, not one per frame. Every value written, and every
/// handle's IsRunning, stays as if both ran.
/// </summary>
internal sealed class TweenRunner
{
    private enum Kind : byte { Move, MoveAxis, Rotate, TurnYaw }

    private struct Tween
    {
        public Transform? Target;
        public Kind Kind;
        public Ease Ease;
        public Axis Axis;
        public bool Active;
        public int Generation;
        public long Serial;
        public float Duration;
        public float Elapsed;
        public Vector3 From;
        public Vector3 To;
        public Quaternion FromRotation;
        public Quaternion ToRotation;
        // Turning about world Y: the yaw still to turn, in radians, applied in front of the start rotation.
        public float YawDelta;
    }

    // Tweens running at once in a busy level; the pool doubles past it and never shrinks.
    private const int InitialCapacity = 64;

    private readonly World _world;
    private Tween[] _tweens = new Tween[InitialCapacity];
    private int[] _free = new int[InitialCapacity];
    private int _freeCount;
    private int _used;           // slots handed out at least once; the rest of the array is untouched
    private int[] _order = new int[InitialCapacity];   // running slots in start order
    private int _running;
    private long _serial;
    private double _clock;      // scaled seconds stepped so far: when a taken-over tween would have ended

    internal TweenRunner(World world) { _world = world; }

    public int RunningCount => _running;

    /// <summary>Slots the pool holds; grows only to the number of tweens running at once.</summary>
    internal int Capacity => _tweens.Length;

    /// <summary>Off, every start gets a record of its own: the plain way, for tests that check the takeover against it.</summary>
    internal bool TakesOver { get; set; } = true;

    internal bool IsRunning(TweenHandle h)
    {
        if (h.Runner != this || (uint)h.Slot >= (uint)_used) return false;
        ref var t = ref _tweens[h.Slot];
        if (!t.Active || t.Generation != h.Generation) return false;
        // Taken over by a later start: running until its own duration has passed.
        return t.Serial == h.Serial || _clock - h.Start < h.Duration;
    }

    internal void SetEase(TweenHandle h, Ease ease)
    {
        // A taken-over tween's easing no longer shows; the record is the later tween's.
        if (IsRunning(h) && _tweens[h.Slot].Serial == h.Serial) _tweens[h.Slot].Ease = ease;
    }

    /// <summary>Moves to a world position.</summary>
    public TweenHandle Move(Transform target, Vector3 worldPosition, float duration)
    {
        ref var t = ref Begin(target, Kind.Move, duration, out var handle);
        t.From = target.position;
        t.To = worldPosition;
        return handle;
    }

    /// <summary>Moves one world coordinate; the other two are left to whoever else moves the object.</summary>
    public TweenHandle MoveAxis(Transform target, Axis axis, float worldValue, float duration)
    {
        ref var t = ref Begin(target, Kind.MoveAxis, duration, out var handle, axis);
        t.From = new Vector3(Component(target.position, axis), 0, 0);
        t.To = new Vector3(worldValue, 0, 0);
        return handle;
    }

    /// <summary>Turns to world Euler angles the shortest way: (0, 337.7, 0) and (0, -22.3, 0) are the same target.</summary>
    public TweenHandle Rotate(Transform target, Vector3 worldEuler, float duration)
    {
        ref var t = ref Begin(target, Kind.Rotate, duration, out var handle);
        SetRotation(ref t, target.rotation, EulerMath.FromEuler(worldEuler));
        return handle;
    }

    /// <summary>
    /// Turns so that +Z points at <paramref name="point"/> as seen from where the target stands now.
    /// A zero <paramref name="up"/> means world up. With <paramref name="aroundYOnly"/> only the yaw
    /// changes: pitch and roll stay as they are for the whole turn.
    /// </summary>
    public TweenHandle LookAt(Transform target, Vector3 point, float duration, Vector3 up, bool aroundYOnly)
    {
        var start = target.rotation;
        var dir = point - target.position;
        if (aroundYOnly)
        {
            ref var y = ref Begin(target, Kind.TurnYaw, duration, out var yawHandle);
            y.FromRotation = start;
            y.YawDelta = 0;
            if (dir.X * dir.X + dir.Z * dir.Z > 1e-12f)
            {
                y.YawDelta = WrapPi(MathF.Atan2(dir.X, dir.Z) - Heading(start));
            }
            return yawHandle;
        }

        ref var t = ref Begin(target, Kind.Rotate, duration, out var handle);
        if (up.LengthSquared() < 1e-12f) up = Vector3.UnitY;
        var end = dir.LengthSquared() < 1e-12f ? start : EulerMath.LookRotation(dir, up);
        SetRotation(ref t, start, end);
        return handle;
    }

    internal void Step(float deltaTime)
    {
        if (_running == 0) return;
        if (float.IsNaN(deltaTime) || deltaTime < 0) deltaTime = 0;
        _clock += deltaTime;
        int write = 0;
        for (int i = 0; i < _running; i++)
        {
            int slot = _order[i];
            if (Advance(ref _tweens[slot], deltaTime)) _order[write++] = slot;
            else Free(slot);
        }
        _running = write;
    }

    /// <summary>Ends every tween; handles already given out report not running.</summary>
    internal void Clear()
    {
        for (int i = 0; i < _running; i++) Free(_order[i]);
        _running = 0;
    }

    /// <summary>Writes one step of a tween; false once it has ended.</summary>
    private static bool Advance(ref Tween t, float deltaTime)
    {
        var target = t.Target;
        if (!target.Exists()) return false;

        t.Elapsed += deltaTime;
        bool done = t.Duration <= 0 || t.Elapsed >= t.Duration;
        float e = done ? 1f : Apply(t.Ease, t.Elapsed / t.Duration);

        switch (t.Kind)
        {
            case Kind.Move:
                target.position = done ? t.To : Vector3.Lerp(t.From, t.To, e);
                break;
            case Kind.MoveAxis:
            {
                var p = target.position;
                float v = done ? t.To.X : t.From.X + (t.To.X - t.From.X) * e;
                switch (t.Axis)
                {
                    case Axis.X: p.X = v; break;
                    case Axis.Y: p.Y = v; break;
                    default: p.Z = v; break;
                }
                target.position = p;
                break;
            }
            case Kind.Rotate:
                target.rotation = done ? t.ToRotation : Quaternion.Slerp(t.FromRotation, t.ToRotation, e);
                break;
            case Kind.TurnYaw:
                target.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t.YawDelta * e) * t.FromRotation;
                break;
        }
        return !done;
    }

    private ref Tween Begin(Transform target, Kind kind, float duration, out TweenHandle handle, Axis axis = Axis.X)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (float.IsNaN(duration)) duration = 0;
        int slot = TakeOver(target, kind, axis, duration);
        if (slot < 0) slot = Allocate();
        ref var t = ref _tweens[slot];
        t.Target = target;
        t.Kind = kind;
        t.Axis = axis;
        t.Ease = Ease.OutQuad;
        t.Active = true;
        t.Serial = ++_serial;
        t.Duration = duration;
        t.Elapsed = 0;
        if (_running == _order.Length) Array.Resize(ref _order, _order.Length * 2);
        _order[_running++] = slot;
        handle = new TweenHandle(this, slot, t.Generation, t.Serial, _clock, duration);
        return ref t;
    }

    // Slack for time summed in a different order: a takeover must end no earlier than what it hides.
    private const float TakeOverSlack = 1e-4f;

    /// <summary>The slot of the latest running tween that a new one of <paramref name="kind"/> on <paramref name="target"/>
    /// lasting <paramref name="duration"/> would hide to its end, taken out of the running order; or -1. One of the same
    /// kind comes first, so a move started every frame keeps taking over its own kind's record.</summary>
    private int TakeOver(Transform target, Kind kind, Axis axis, float duration)
    {
        if (!TakesOver || duration <= 0) return -1;
        int found = -1;
        for (int i = _running - 1; i >= 0; i--)
        {
            ref var old = ref _tweens[_order[i]];
            if (!ReferenceEquals(old.Target, target) || !Covers(kind, axis, old.Kind, old.Axis) || old.Duration <= 0) continue;
            // Started this frame (nothing stepped yet) both sum the same steps; otherwise keep a margin.
            bool hidden = old.Elapsed == 0 ? old.Duration <= duration : old.Duration - old.Elapsed <= duration - TakeOverSlack;
            if (!hidden) continue;
            if (found < 0) found = i;
            if (old.Kind == kind) { found = i; break; }
        }
        if (found < 0) return -1;
        int slot = _order[found];
        Array.Copy(_order, found + 1, _order, found, _running - found - 1);
        _running--;
        return slot;
    }

    /// <summary>Whether a tween of the first kind writes everything one of the second kind writes.</summary>
    private static bool Covers(Kind kind, Axis axis, Kind old, Axis oldAxis) => kind switch
    {
        Kind.Move => old is Kind.Move or Kind.MoveAxis,
        Kind.MoveAxis => old == Kind.MoveAxis && oldAxis == axis,
        _ => old is Kind.Rotate or Kind.TurnYaw,
    };

    private int Allocate()
    {
        if (_freeCount > 0) return _free[--_freeCount];
        if (_used == _tweens.Length)
        {
            Array.Resize(ref _tweens, _tweens.Length * 2);
            Array.Resize(ref _free, _tweens.Length);
        }
        return _used++;
    }

    private void Free(int slot)
    {
        ref var t = ref _tweens[slot];
        t.Target = null;
        t.Active = false;
        t.Generation++;
        _free[_freeCount++] = slot;
    }

    private static void SetRotation(ref Tween t, Quaternion from, Quaternion to)
    {
        // q and -q are the same orientation; pick the one on the near side so the turn is the short one.
        if (Quaternion.Dot(from, to) < 0) to = -to;
        t.FromRotation = from;
        t.ToRotation = to;
    }

    /// <summary>The yaw of a rotation in radians, as the Euler angles read it.</summary>
    private static float Heading(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z > 1e-10f) return MathF.Atan2(f.X, f.Z);
        // Facing straight up or down: the right axis still carries the heading.
        var r = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(-r.Z, r.X);
    }

    private static float Component(Vector3 v, Axis a) => a switch { Axis.X => v.X, Axis.Y => v.Y, _ => v.Z };

    private static float WrapPi(float radians)
    {
        float r = radians % (2 * MathF.PI);
        if (r > MathF.PI) r -= 2 * MathF.PI;
        else if (r < -MathF.PI) r += 2 * MathF.PI;
        return r;
    }

    internal static float Apply(Ease ease, float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return x;
            case Ease.InQuad: return x * x;
            case Ease.InOutQuad: return x < 0.5f ? 2 * x * x : 1 - 2 * (1 - x) * (1 - x);
            case Ease.OutCubic: { float u = 1 - x; return 1 - u * u * u; }
            default: { float u = 1 - x; return 1 - u * u; }
        }
    }
}

/// <summary>Tweens of a transform, run by the current world.</summary>
public static class TweenExtensions
{
    public static TweenHandle TweenMove(this Transform t, Vector3 worldPosition, float duration) => t.world.Tweens.Move(t, worldPosition, duration);
    public static TweenHandle TweenMoveX(this Transform t, float x, float duration) => t.world.Tweens.MoveAxis(t, Axis.X, x, duration);
    public static TweenHandle TweenMoveY(this Transform t, float y, float duration) => t.world.Tweens.MoveAxis(t, Axis.Y, y, duration);
    public static TweenHandle TweenMoveZ(this Transform t, float z, float duration) => t.world.Tweens.MoveAxis(t, Axis.Z, z, duration);
    public static TweenHandle TweenRotate(this Transform t, Vector3 worldEuler, float duration) => t.world.Tweens.Rotate(t, worldEuler, duration);
    /// <summary>Turns to face <paramref name="point"/>; with <paramref name="aroundYOnly"/> only the yaw changes. A zero up means world up.</summary>
    public static TweenHandle TweenLookAt(this Transform t, Vector3 point, float duration, Vector3 up = default, bool aroundYOnly = false) =>
        t.world.Tweens.LookAt(t, point, duration, up, aroundYOnly);
}
