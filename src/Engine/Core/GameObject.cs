/*
 * Holds an object's identity, flags and component list, and leaves the work that reaches beyond it
 * to its World. The constructor links the object to a transform and lists that first; later
 * components join through world.AttachComponent. Tag changes go through the world's tag index, and
 * a change of the active flag ends in world.RefreshHierarchy. Searches walk the component list,
 * then the transform's children, passing over components already marked destroyed.
 */
namespace Shadowline.Engine;

/// <summary>An object of a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    public const int IgnoreRaycastLayer = Layers.IgnoreRaycast;

    private string _tag = "Untagged";
    private int _layer;
    private readonly List<Component> _components = new(4);

    public string name;
    public World world { get; }
    public Transform transform { get; }
    public Scene? scene { get; internal set; }

    /// <summary>
    /// TagIndex sorts each tag's list by this number, so ids must rise in creation order.
    /// </summary>
    internal readonly long id;
    internal bool activeSelf_ = true;
    internal bool activeInHierarchy_;
    internal bool destroyRequested;
    internal bool destroyed;
    internal bool survivesLoads;

    internal GameObject(World world, string name, long id)
    {
        this.world = world;
        this.name = name;
        this.id = id;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        // The transform enters the list directly, not through world.AttachComponent, so its flag
        // is set here.
        transform.created = true;
    }

    public string tag
    {
        get => _tag;
        set
        {
            value ??= "Untagged";
            if (_tag == value) return;
            if (!destroyed) world.Tags.Retag(this, _tag, value); // a destroyed object stays out of the index
            // Index and field must agree: TagIndex.Remove looks the object up under its current
            // tag and would otherwise miss it.
            _tag = value;
        }
    }

    /// <summary>0–31; layer 2 is skipped by ray casts.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            // The cast turns a negative into a huge number (-1 becomes 4294967295), so one
            // comparison rejects both ends.
            if ((uint)value > Layers.Max) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is between 0 and 31.");
            _layer = value;
        }
    }

    public bool activeSelf => activeSelf_;
    public bool activeInHierarchy => activeInHierarchy_;
    public bool IsDestroyed => destroyed;
    public bool SurvivesLoads => survivesLoads;

    /// <summary>Components in the order they were added; the transform first.</summary>
    public IReadOnlyList<Component> components => _components;
    internal List<Component> ComponentList => _components;

    public bool CompareTag(string t) => string.Equals(_tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf_ == value) return;
        // Set before the refresh, so the world works from the new value.
        activeSelf_ = value;
        world.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        world.AttachComponent(this, c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        world.AttachComponent(this, c);
        return c;
    }

    internal void AddToList(Component c) => _components.Add(c);
    internal void RemoveFromList(Component c) => _components.Remove(c);

    /// <summary>
    /// T may be a base class or interface; the first match in list order wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, not just for itself.
        if (!includeInactive && !activeInHierarchy_) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            // Depth first: a match under the first child's own children beats one on the second
            // child.
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy_) return;
        GetComponents(results);
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Keeps this object (it must be a root) across scene loads.</summary>
    public void SurviveLoads()
    {
        // A child is detached rather than refused.
        if (transform.parent is not null) transform.SetParent(null);
        survivesLoads = true;
        // From here on the object belongs to no scene, so readers of scene must accept null.
        scene = null;
    }

    public override string ToString() => name;
}
