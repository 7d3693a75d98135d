// Trigger tracking: the pairs touching in each physics step and their enter / stay / exit reports.

namespace Shadowline.Engine;

public sealed partial class PhysicsWorld
{
    // Touching pairs and moving colliders of a busy step fit; the arrays double beyond it.
    private const int InitialPairs = 64;

    private Pair[] _prev = new Pair[InitialPairs];
    private Pair[] _cur = new Pair[InitialPairs];
    private int _prevCount, _curCount;
    private TriggerEvent[] _events = new TriggerEvent[InitialPairs];
    private bool _inPass;

    private struct Pair : IComparable<Pair>
    {
        public Collider a, b;     // a joined first
        public long ka, kb;
        public readonly int CompareTo(Pair o) => ka != o.ka ? ka.CompareTo(o.ka) : kb.CompareTo(o.kb);
    }

    private struct TriggerEvent
    {
        public Moments moment;
        public Pair pair;
    }

    private static bool Alive(Collider c, long key) => c.slot >= 0 && c.order == key;

    /// <summary>Runs after every component physics step: finds overlaps and sends enter / stay / exit.</summary>
    internal void RunTriggerPass()
    {
        // A handler cannot start another pass; the world calls this once per step.
        if (_inPass) return;
        SyncStep();
        FindPairs();
        int events = DiffPairs();
        (_prev, _cur) = (_cur, _prev);
        _prevCount = _curCount;
        _curCount = 0;
        Dispatch(events);
    }

    private void FindPairs()
    {
        var movers = Bodied();
        _curCount = 0;
        for (int m = 0; m < movers.Length; m++)
        {
            var a = movers[m];
            if (a.kind == ShapeKind.None) continue;
            int n = Gather(a.boundsMin, a.boundsMax, -1, true);
            for (int i = 0; i < n; i++)
            {
                var b = _list[_cand[i]]!;
                if (b == a || b.kind == ShapeKind.None || b.body == a.body) continue;
                if (!a.isTrigger && !b.isTrigger) continue;
                // Two movers meet from both sides; keep the meeting of the earlier one.
                if (b.body is not null && b.order < a.order) continue;
                if (!Narrow.Touches(a, b)) continue;
                if (_curCount == _cur.Length) Array.Resize(ref _cur, _curCount * 2);
                _cur[_curCount++] = a.order < b.order
                    ? new Pair { a = a, b = b, ka = a.order, kb = b.order }
                    : new Pair { a = b, b = a, ka = b.order, kb = a.order };
            }
        }
        _cur.AsSpan(0, _curCount).Sort();
    }

    /// <summary>Merges last step's pairs with this step's into enter / stay / exit, in pair order.</summary>
    private int DiffPairs()
    {
        int i = 0, j = 0, n = 0;
        while (i < _prevCount || j < _curCount)
        {
            int cmp = i >= _prevCount ? 1 : j >= _curCount ? -1 : _prev[i].CompareTo(_cur[j]);
            Moments m;
            Pair p;
            if (cmp == 0) { m = Moments.TriggerStay; p = _cur[j]; i++; j++; }
            else if (cmp > 0) { m = Moments.TriggerEnter; p = _cur[j]; j++; }
            else
            {
                p = _prev[i]; i++;
                // A side that left took the pair with it.
                if (!Alive(p.a, p.ka) || !Alive(p.b, p.kb)) continue;
                m = Moments.TriggerExit;
            }
            if (n == _events.Length) Array.Resize(ref _events, n * 2);
            _events[n++] = new TriggerEvent { moment = m, pair = p };
        }
        for (int k = 0; k < _prevCount; k++) _prev[k] = default;
        return n;
    }

    private void Dispatch(int count)
    {
        _inPass = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var e = _events[i];
                _events[i] = default;
                // Handlers may switch colliders off or on; a pair whose side left is skipped.
                if (!Alive(e.pair.a, e.pair.ka) || !Alive(e.pair.b, e.pair.kb)) continue;
                Send(e.pair.a, e.moment, e.pair.b);
                if (!Alive(e.pair.a, e.pair.ka) || !Alive(e.pair.b, e.pair.kb)) continue;
                Send(e.pair.b, e.moment, e.pair.a);
            }
        }
        finally
        {
            for (int i = 0; i < count; i++) _events[i] = default;
            _inPass = false;
        }
    }

    /// <summary>Tells the collider's object, and its moving body's object when that is an ancestor.</summary>
    private void Send(Collider self, Moments moment, Collider other)
    {
        var obj = self.gameObject;
        _world.SendTrigger(obj, moment, other);
        var body = self.body;
        if (body is not null && body.live && body.gameObject != obj) _world.SendTrigger(body.gameObject, moment, other);
    }
}
