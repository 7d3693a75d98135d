// Colliders joining and leaving, their slots, and the shape cache kept in step with moved transforms.

using System.Diagnostics;

namespace Shadowline.Engine;

public sealed partial class PhysicsWorld
{
    internal void Register(Collider c)
    {
        if (c.slot >= 0) return;
        if (_count == _list.Length) Compact(grow: true);
        c.order = _nextOrder++;
        c.slot = _count;
        _list[_count++] = c;
        var t = c.transform;
        (t.colliders ??= new List<Collider>(1)).Add(c);
        // Sizes are plain fields, usually set just after the component is added: look again at the next sync.
        Moved(t.colliders);
        c.bodyEpoch = -1;
        c.Refresh();
        Store(c);
        ResolveBody(c);
        _grid.Insert(c);
        _reserveCells = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.slot < 0) return;
        Debug.Assert(ReferenceEquals(_list[c.slot], c), "A collider's slot holds that collider.");
        _grid.Remove(c);
        c.transform.colliders?.Remove(c);
        _list[c.slot] = null;
        c.slot = -1;
        c.body = null;
        _holes++;
    }

    internal void BodiesChanged() => _bodyEpoch++;

    private void Compact(bool grow)
    {
        if (_holes > 0)
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var c = _list[r];
                if (c is null) continue;
                if (c.slot != w) { int old = c.slot; c.slot = w; _grid.Reslot(c, old); }
                _list[w] = c;
                Store(c);
                w++;
            }
            Debug.Assert(_count - w == _holes, "Every hole was counted once.");
            Array.Clear(_list, w, _count - w);
            _count = w;
            _holes = 0;
        }
        if (grow && _count >= _list.Length / 2)
        {
            Array.Resize(ref _list, _list.Length * 2);
            Array.Resize(ref _shapes, _list.Length);
        }
        if (_marks.Length * 64 < _list.Length) Array.Resize(ref _marks, (_list.Length + 63) / 64);
    }

    private void ResolveBody(Collider c)
    {
        c.bodyEpoch = _bodyEpoch;
        c.body = null;
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.live) { c.body = rb; return; }
        }
    }

    internal void Moved(List<Collider> colliders)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.queued) continue;
            c.queued = true;
            _moved.Add(c);
        }
    }

    /// <summary>Brings every collider's shape, cells and body up to date (a reshaped one is found here: its sizes are plain fields).</summary>
    private void SyncAll()
    {
        if (_holes > 0) Compact(grow: false);
        SyncMoved();
        _syncedBodyEpoch = _bodyEpoch;
        int epoch = _bodyEpoch;
        var list = _list;
        for (int i = 0; i < _count; i++)
        {
            var c = list[i]!;
            Debug.Assert(c is not null && c.slot == i, "After compaction every slot is filled and knows its index.");
            bool moved = c.Stale();
            if (moved)
            {
                c.Refresh();
                Store(c);
                _grid.Update(c);
            }
            if (moved || c.bodyEpoch != epoch) ResolveBody(c);
        }
        if (_reserveCells) ReserveCells();
    }

    // Set when colliders join (a scene's load, a cone built on its first frame): the next sync makes room in the cells.
    private bool _reserveCells;

    /// <summary>Gives the cells around every collider buckets with room for what will pass through, so a guard or
    /// the hero walking into a cell for the first time files itself without allocating.</summary>
    private void ReserveCells()
    {
        _reserveCells = false;
        System.Numerics.Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < _count; i++)
        {
            var c = _list[i];
            if (c is null) continue;
            min = System.Numerics.Vector3.Min(min, c.boundsMin);
            max = System.Numerics.Vector3.Max(max, c.boundsMax);
        }
        // Patrols, turning cones and the walk reach past what stands at the start; two cells of margin cover them.
        var margin = new System.Numerics.Vector3(2 * BroadGrid.CellSize, 0, 2 * BroadGrid.CellSize);
        _grid.Reserve(min - margin, max + margin);
    }

    /// <summary>What a query needs: the moved colliders only, unless colliders left or bodies changed.</summary>
    private void Sync()
    {
        if (_holes > 0 || _syncedBodyEpoch != _bodyEpoch) { SyncAll(); return; }
        SyncMoved();
        if (_reserveCells) ReserveCells();
    }

    private void SyncMoved()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.queued = false;
            if (c.slot < 0 || !c.Stale()) continue;
            c.Refresh();
            Store(c);
            _grid.Update(c);
            ResolveBody(c);
        }
        _moved.Clear();
    }

    internal void SyncOne(Collider c)
    {
        if (!c.Stale()) return;
        c.Refresh();
        if (c.slot < 0) return;
        Store(c);
        _grid.Update(c);
    }

    private void Store(Collider c) => _shapes[c.slot].Set(c);
}
