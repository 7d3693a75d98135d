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
        c.bodyEpoch = -1;
        c.Refresh();
        Store(c);
        ResolveBody(c);
        _grid.Insert(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.slot < 0) return;
        Debug.Assert(ReferenceEquals(_list[c.slot], c), "A collider's slot holds that collider.");
        _grid.Remove(c);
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

    /// <summary>Brings every collider's shape, cells and body up to date.</summary>
    private void SyncAll()
    {
        if (_holes > 0) Compact(grow: false);
        _syncedEpoch = placementEpoch;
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
    }

    private void Sync()
    {
        if (_syncedEpoch != placementEpoch || _holes > 0) SyncAll();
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
