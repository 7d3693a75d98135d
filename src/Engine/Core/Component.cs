namespace Shadowline.Engine;

/// <summary>
/// Base of everything placed on a <see cref="GameObject"/>. The moments are empty virtuals;
/// the world finds out once per type which ones a type overrides and calls only those.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform transform => gameObject.transform;
    public World world => gameObject.world;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    internal Moments moments;
    internal bool created;
    internal bool live;          // OnEnable has run and OnDisable has not
    internal bool started;
    internal bool destroyRequested;
    internal bool destroyed;
    internal int frameSlot = -1;
    internal int physicsSlot = -1;
    internal int focusSlot = -1;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        moments = MomentTable.Of(GetType());
    }

    /// <summary>Whether this component takes part: its object is active in the hierarchy and it is enabled.</summary>
    public bool isActiveAndEnabled => live;

    internal virtual bool EnabledSelf => true;

    /// <summary>True until the end of the frame in which it was destroyed.</summary>
    public bool IsDestroyed => destroyed;

    public virtual void OnCreate() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnStart() { }
    public virtual void OnFrame() { }
    public virtual void OnPhysicsStep() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnFocusChanged(bool hasFocus) { }
    public virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Starts a delayed routine owned by this component; it runs until its first wait now.</summary>
    public void StartRoutine(IEnumerator<Wait> routine) => world.RoutineRunner.Start(this, routine);

    /// <summary>Destroys an object at the end of this frame.</summary>
    public static void Destroy(GameObject? obj) { if (obj.Exists()) obj.world.Destroy(obj); }

    /// <summary>Destroys a single component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.destroyed || component._gameObject is null) return;
        component.world.Destroy(component);
    }

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.name} ({GetType().Name})";
}

/// <summary>A component that can be switched on and off on its own.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal override bool EnabledSelf => _enabled;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (created && !destroyed) world.RefreshLive(this);
        }
    }
}

public static class ExistsExtensions
{
    /// <summary>False for null and for a destroyed object; the test every "is set" check uses.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this GameObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>False for null, for a destroyed component and for one whose object is destroyed.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? c) => c is not null && !c.destroyed;
}
