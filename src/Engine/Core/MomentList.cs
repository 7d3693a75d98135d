using System.Diagnostics;

namespace Shadowline.Engine;

/// <summary>
/// The live components of one moment in activation order. Removal leaves a hole that is closed after
/// the current pass, so components may be switched on and off while the list is being walked.
/// </summary>
internal sealed class MomentList
{
    // Room for a level's live components of one moment, so a level load does not regrow the list.
    private const int InitialCapacity = 256;

    private readonly List<Component?> _items = new(InitialCapacity);
    private readonly Func<Component, int> _getSlot;
    private readonly Action<Component, int> _setSlot;
    private int _holes;
    private int _walking;

    public MomentList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _items.Count;
    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        Debug.Assert(_getSlot(c) < 0, "A component joins a moment list once.");
        _setSlot(c, _items.Count);
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        int slot = _getSlot(c);
        if (slot < 0) return;
        Debug.Assert(ReferenceEquals(_items[slot], c), "A component's slot holds that component.");
        _items[slot] = null;
        _setSlot(c, -1);
        _holes++;
        if (_walking == 0) Compact();
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        Debug.Assert(_walking > 0, "EndWalk without BeginWalk.");
        if (--_walking == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        Debug.Assert(_walking == 0, "Holes close only when no pass is walking the list.");
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var c = _items[read];
            if (c is null) continue;
            if (write != read) { _items[write] = c; _setSlot(c, write); }
            write++;
        }
        Debug.Assert(_items.Count - write == _holes, "Every hole was counted once.");
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }

    public void Clear()
    {
        foreach (var c in _items) if (c is not null) _setSlot(c, -1);
        _items.Clear();
        _holes = 0;
    }
}

/// <summary>Objects by tag, each list in creation order.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(GameObject o, string tag) => Insert(List(tag), o);

    public void Retag(GameObject o, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var old)) old.Remove(o);
        Insert(List(newTag), o);
    }

    public void Remove(GameObject o)
    {
        if (_byTag.TryGetValue(o.tag, out var l)) l.Remove(o);
    }

    public List<GameObject>? Get(string tag) => _byTag.TryGetValue(tag, out var l) ? l : null;

    public void Clear() => _byTag.Clear();

    private List<GameObject> List(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) _byTag[tag] = l = new List<GameObject>();
        return l;
    }

    private static void Insert(List<GameObject> list, GameObject o)
    {
        // Keep creation order, so "the first object with a tag" does not depend on when it was tagged.
        int i = list.Count;
        while (i > 0 && list[i - 1].id > o.id) i--;
        list.Insert(i, o);
    }
}
