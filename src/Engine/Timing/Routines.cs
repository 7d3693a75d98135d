namespace Shadowline.Engine;

internal enum WaitKind : byte { NextFrame, Seconds, RealSeconds, Until }

/// <summary>What a delayed routine waits for before it continues.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Amount;
    internal readonly Func<bool>? Condition;

    private Wait(WaitKind kind, float amount, Func<bool>? condition) { Kind = kind; Amount = amount; Condition = condition; }

    /// <summary>Scaled seconds: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float s) => new(WaitKind.Seconds, s, null);
    /// <summary>Real seconds: runs whatever the time scale.</summary>
    public static Wait RealSeconds(float s) => new(WaitKind.RealSeconds, s, null);
    public static Wait NextFrame => default;
    /// <summary>Checked once per frame; continues on the first frame it is true.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));
}

/// <summary>What game code and tools may read of the world's delayed routines.</summary>
public interface IRoutineStatus
{
    /// <summary>Routines started and not yet finished.</summary>
    int Count { get; }
}

/// <summary>
/// Runs delayed routines once per frame after the components' frame step. A routine ends when it
/// finishes or when its owner's object is destroyed, never otherwise (deactivation does not stop it).
/// Records are pooled so starting one costs only the iterator itself.
/// </summary>
internal sealed class RoutineRunner : IRoutineStatus
{
    private sealed class Routine
    {
        public Component? Owner;
        public IEnumerator<Wait>? Body;
        public WaitKind Kind;
        public double ResumeAt;
        public Func<bool>? Condition;
        public long LastFrame;
    }

    private readonly World _world;
    // Routines waiting at once in a busy level; both lists grow past it if needed.
    private const int InitialCapacity = 64;

    private readonly List<Routine> _active = new(InitialCapacity);
    private readonly Stack<Routine> _pool = new(InitialCapacity);
    private bool _running;

    internal RoutineRunner(World world) { _world = world; }

    public int Count => _active.Count;

    internal void Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.Exists() || owner.gameObject.destroyed) return;
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Owner = owner;
        r.Body = body;
        r.LastFrame = _world.Time.frameCount;
        if (Advance(r)) _active.Add(r);
        else Recycle(r);
    }

    /// <summary>Runs the body to its next wait; false when it has ended.</summary>
    private bool Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body!.MoveNext();
        }
        catch (Exception e) when (_world.CatchComponentErrors)
        {
            _world.ReportError(r.Owner, e);
            more = false;
        }
        if (!more) return false;
        var w = r.Body!.Current;
        r.Kind = w.Kind;
        r.Condition = w.Condition;
        var t = _world.Time;
        r.ResumeAt = w.Kind switch
        {
            WaitKind.Seconds => (double)t.time + w.Amount,
            WaitKind.RealSeconds => (double)t.realtimeSinceStartup + w.Amount,
            _ => 0,
        };
        r.LastFrame = t.frameCount;
        return true;
    }

    internal void Step()
    {
        if (_running) return;
        _running = true;
        var t = _world.Time;
        int write = 0;
        int count = _active.Count;
        int i = 0;
        try
        {
            for (; i < count; i++)
            {
                var r = _active[i];
                bool keep;
                if (r.Owner is null || r.Owner.destroyed || r.Owner.gameObject.destroyed) keep = false;
                else if (r.LastFrame == t.frameCount) keep = true; // never resume in the frame it yielded
                else if (Ready(r, t, out bool faulted)) keep = Advance(r);
                else keep = !faulted;
                if (keep) _active[write++] = r;
                else Recycle(r);
            }
        }
        finally
        {
            // Routines not reached (when a fault propagates) and those started while this pass ran
            // (appended after 'count') are kept in order; the runner must never stay marked as running.
            for (; i < _active.Count; i++) _active[write++] = _active[i];
            _active.RemoveRange(write, _active.Count - write);
            _running = false;
        }
    }

    private bool Ready(Routine r, TimeState t, out bool faulted)
    {
        faulted = false;
        switch (r.Kind)
        {
            case WaitKind.Seconds: return t.time >= r.ResumeAt;
            case WaitKind.RealSeconds: return t.realtimeSinceStartup >= r.ResumeAt;
            case WaitKind.Until:
                // The condition is game code: a fault in it ends this routine like a fault in its body.
                try { return r.Condition!(); }
                catch (Exception e) when (_world.CatchComponentErrors)
                {
                    _world.ReportError(r.Owner, e);
                    faulted = true;
                    return false;
                }
            default: return true;
        }
    }

    private void Recycle(Routine r)
    {
        r.Owner = null;
        r.Body?.Dispose();
        r.Body = null;
        r.Condition = null;
        _pool.Push(r);
    }

    internal void Clear()
    {
        foreach (var r in _active) Recycle(r);
        _active.Clear();
    }
}
