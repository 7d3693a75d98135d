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
        c.Refresh();
        Store(c);
        ResolveBody(c);
        _grid.Insert(c);
        if (c is MeshCollider m) Follow(m);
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
        Unbody(c);
        c.Left();
        if (c is MeshCollider m) Follow(m);
        _holes++;
    }

    /// <summary>A body came or went: the colliders at and below it look for their body again at the next sync.</summary>
    internal void BodiesChanged(Rigidbody rb) => QueueSubtree(rb.transform);

    private void QueueSubtree(Transform t)
    {
        if (t.colliders is { } own) Moved(own);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) QueueSubtree(children[i]);
    }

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
        c.body = null;
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.live) { c.body = rb; break; }
        }
        if (c.body is null) Unbody(c);
        else if (c.moverIndex < 0)
        {
            if (_bodiedCount == _bodied.Length) Array.Resize(ref _bodied, _bodiedCount * 2);
            c.moverIndex = _bodiedCount;
            _bodied[_bodiedCount++] = c;
            // Joining last keeps the order unless an older collider just got its body.
            if (_bodiedCount > 1 && _bodied[_bodiedCount - 2].order > c.order) _bodiedSorted = false;
        }
    }

    private void Unbody(Collider c)
    {
        int i = c.moverIndex;
        if (i < 0) return;
        c.moverIndex = -1;
        int last = --_bodiedCount;
        if (i != last)
        {
            var moved = _bodied[last];
            _bodied[i] = moved;
            moved.moverIndex = i;
            _bodiedSorted = false;
        }
        _bodied[last] = null!;
    }

    /// <summary>The colliders on bodies, in registration order, for the trigger pass.</summary>
    private ReadOnlySpan<Collider> Bodied()
    {
        if (!_bodiedSorted)
        {
            var span = _bodied.AsSpan(0, _bodiedCount);
            span.Sort(default(ByOrder));
            for (int i = 0; i < span.Length; i++) span[i].moverIndex = i;
            _bodiedSorted = true;
        }
        return _bodied.AsSpan(0, _bodiedCount);
    }

    private struct ByOrder : IComparer<Collider>
    {
        public readonly int Compare(Collider? a, Collider? b) => a!.order.CompareTo(b!.order);
    }

    /// <summary>Puts a mesh collider on the list checked every step while it follows its filter, or takes it off.</summary>
    internal void Follow(MeshCollider c)
    {
        bool want = c.slot >= 0 && c.followsFilter;
        if (want == c.followIndex >= 0) return;
        if (want)
        {
            c.followIndex = _followers.Count;
            _followers.Add(c);
            return;
        }
        int i = c.followIndex, last = _followers.Count - 1;
        var end = _followers[last];
        _followers[i] = end;
        end.followIndex = i;
        _followers.RemoveAt(last);
        c.followIndex = -1;
    }

    internal void Moved(List<Collider> colliders)
    {
        for (int i = 0; i < colliders.Count; i++) Moved(colliders[i]);
    }

    internal void Moved(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        _moved.Add(c);
    }

    /// <summary>
    /// Brings the colliders that moved, were reshaped or changed body up to date; nothing else is
    /// looked at, so a still world costs nothing here however many colliders it has.
    /// </summary>
    private void Sync()
    {
        // Holes cost nothing to queries (the grid holds only live colliders), so compaction waits until
        // they are half the list: its walk is then paid for by the removals that made them.
        if (_holes > 0 && _holes * 2 >= _count) Compact(grow: false);
        SyncMoved();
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

    /// <summary>A step's sync: also the few mesh colliders following a filter, whose mesh can be swapped unseen.</summary>
    private void SyncStep()
    {
        for (int i = 0; i < _followers.Count; i++)
            if (_followers[i].Stale()) Moved(_followers[i]);
        Sync();
    }

    private void SyncMoved()
    {
        syncedLastCount = _moved.Count;
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.queued = false;
            if (c.slot < 0) continue;
            if (c.Stale())
            {
                c.Refresh();
                Store(c);
                _grid.Update(c);
            }
            ResolveBody(c);
        }
        _moved.Clear();
    }

    /// <summary>How many colliders the latest sync looked at: what tests read to see that a still world syncs nothing.</summary>
    internal int syncedLastCount;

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
