namespace Shadowline.Engine;

/// <summary>
/// Owns the loaded scenes, time, input, physics, routines, tweens and services, and runs one frame
/// per <see cref="Step"/>. One world is current at a time; the static facades forward to it.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    /// <summary>The world the static facades use: the last one created or made current.</summary>
    public static World? Current => _current;

    public static World Require() => _current ?? throw new InvalidOperationException("No world is current.");

    // Starting sizes: a level holds a few hundred objects and components, so loading one does not regrow them.
    private const int ObjectCapacity = 512, PendingStartCapacity = 64, DestroyObjectCapacity = 32, DestroyComponentCapacity = 16;

    private readonly List<GameObject> _objects = new(ObjectCapacity);
    private readonly MomentList _frame = new(c => c.frameSlot, (c, s) => c.frameSlot = s);
    private readonly MomentList _physics = new(c => c.physicsSlot, (c, s) => c.physicsSlot = s);
    private readonly MomentList _focus = new(c => c.focusSlot, (c, s) => c.focusSlot = s);
    private readonly List<Component> _pendingStart = new(PendingStartCapacity);
    private readonly List<GameObject> _destroyObjects = new(DestroyObjectCapacity);
    private readonly List<Component> _destroyComponents = new(DestroyComponentCapacity);
    private readonly List<Component> _batch = new(ObjectCapacity);
    private int _batchDepth;
    private long _nextId;
    private bool _disposed, _disposing;
    /// <summary>True once <see cref="Dispose"/> has begun: nothing new may be created in it.</summary>
    public bool IsDisposed => _disposing;

    internal readonly TagIndex Tags = new();

    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public DeviceState Device { get; } = new();
    public SceneManager Scenes { get; }
    internal RoutineRunner RoutineRunner { get; }
    /// <summary>How many delayed routines are waiting; the runner itself is the engine's.</summary>
    public IRoutineStatus Routines => RoutineRunner;
    public PhysicsWorld Physics { get; }
    internal TweenRunner Tweens { get; }
    public ServiceSet Services { get; } = new();
    public UiRouter Ui { get; } = new();
    /// <summary>Reports from other threads (the ad network's), run at one fixed point of <see cref="Step"/>.</summary>
    public ReportQueue Reports { get; } = new();
    public IPreferences Preferences { get; set; } = new MemoryPreferences();

    /// <summary>The one source of randomness for game code, so a run with the same seed plays the same.</summary>
    public Random Random { get; private set; } = new(DefaultSeed);
    public int Seed { get; private set; } = DefaultSeed;
    public const int DefaultSeed = 20261223;

    /// <summary>Restarts the random source from a seed (the host sets it at start; a replay sets the recorded one).</summary>
    public void SetSeed(int seed)
    {
        Seed = seed;
        Random = new Random(seed);
    }

    /// <summary>When true, an exception in a component is logged and the frame goes on (the desktop
    /// host); when false it propagates (tests and tools, so faults are not hidden).</summary>
    public bool CatchComponentErrors { get; set; }
    public int ErrorCount { get; private set; }

    /// <summary>Called after each frame's steps; the host draws here.</summary>
    public event Action? FrameEnded;

    public World(BuildList? buildList = null)
    {
        Scenes = new SceneManager(this);
        if (buildList is not null) Scenes.BuildList = buildList;
        RoutineRunner = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        _current = this;
    }

    public void MakeCurrent() => _current = this;

    /// <summary>Every live object in creation order (destroyed ones drop out at the end of their frame).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    // ---------------------------------------------------------------- frame

    /// <summary>
    /// Runs one frame with the given real time since the last one, in this order (docs/ARCHITECTURE.md
    /// keeps the same list):
    /// 1. the scene load requested last frame (the last request wins);
    /// 2. time: real delta clamped to <see cref="TimeState.MaxUnscaledDelta"/>, scaled delta = that × time scale;
    /// 3. input: the pointer state the host reported becomes this frame's, then UI pointer routing
    ///    (button clicks); this is the fixed point where reports from background services (ads) are
    ///    drained onto the frame thread, right after the routing and before any start, so a report
    ///    reaches components at one known moment (the house-ad network's reports);
    /// 4. first-frame calls (<c>OnStart</c>) of components that became live;
    /// 5. fixed physics steps while the accumulator holds one (none at time scale 0): each step
    ///    starts the newly live, calls <c>OnPhysicsStep</c>, starts again, then runs trigger tracking;
    /// 6. starts of components enabled during the physics steps, then <c>OnFrame</c> of every live component;
    /// 7. delayed routines resume, tweens advance;
    /// 8. destroys requested this frame take effect; then <see cref="FrameEnded"/>, where the host draws.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(World));
        _current = this;
        Scenes.ApplyPending();
        Time.Advance(realDeltaSeconds);
        Input.BeginFrame();
        Ui.Step(this);
        Reports.Drain(this); // background reports run here: after input and UI routing, before pending starts
        RunPendingStarts();
        RunPhysicsSteps();
        RunPendingStarts(); // those enabled during the physics steps start before their first frame
        CallEachLive(_frame, Moments.Frame);
        RoutineRunner.Step();
        Tweens.Step(Time.deltaTime);
        FlushDestroys();
        FrameEnded?.Invoke();
    }

    internal int PendingStartCount => _pendingStart.Count;

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // OnStart may enable more components; they start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.started || !c.live) continue;
            c.started = true;
            Call(c, Moments.Start);
        }
        // One switched off before its first frame leaves too; switching it on again queues it anew.
        _pendingStart.RemoveAll(static c => c.started || !c.live);
    }

    // Float sums of frame deltas land a hair under a whole step; this much short still counts as a step.
    private const float StepTolerance = 1e-6f;

    private void RunPhysicsSteps()
    {
        var t = Time;
        if (t.timeScale <= 0) return;
        t.accumulator += t.frameDeltaTime;
        int steps = 0;
        float step = t.fixedDeltaTime;
        while (t.accumulator >= step - StepTolerance)
        {
            t.accumulator -= step;
            if (++steps > TimeState.MaxStepsPerFrame) { t.accumulator = 0; break; }
            t.stepIndex++;
            t.inPhysicsStep = true;
            t.deltaTime = step;
            t.fixedTime += step;
            // A component enabled earlier in this frame (by a step or a trigger) starts before it steps or hears a trigger.
            RunPendingStarts();
            CallEachLive(_physics, Moments.PhysicsStep);
            RunPendingStarts();
            Physics.RunTriggerPass();
            t.inPhysicsStep = false;
            t.deltaTime = t.frameDeltaTime;
        }
        if (t.accumulator < 0) t.accumulator = 0;
    }

    private void CallEachLive(MomentList list, Moments moment)
    {
        list.BeginWalk();
        try
        {
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                if (c is not null && c.live) Call(c, moment);
            }
        }
        finally { list.EndWalk(); }
    }

    /// <summary>Calls one moment, catching and logging a fault when the host asks for that.</summary>
    internal void Call(Component c, Moments moment, Collider? other = null, bool focus = false)
    {
        if (!CatchComponentErrors) { Dispatch(c, moment, other, focus); return; }
        try { Dispatch(c, moment, other, focus); }
        catch (Exception e) { ReportError(c, e); }
    }

    private static void Dispatch(Component c, Moments moment, Collider? other, bool focus)
    {
        switch (moment)
        {
            case Moments.Create: c.OnCreate(); break;
            case Moments.Enable: c.OnEnable(); break;
            case Moments.Disable: c.OnDisable(); break;
            case Moments.Start: c.OnStart(); break;
            case Moments.Frame: c.OnFrame(); break;
            case Moments.PhysicsStep: c.OnPhysicsStep(); break;
            case Moments.TriggerEnter: c.OnTriggerEnter(other!); break;
            case Moments.TriggerStay: c.OnTriggerStay(other!); break;
            case Moments.TriggerExit: c.OnTriggerExit(other!); break;
            case Moments.Focus: c.OnFocusChanged(focus); break;
            case Moments.Destroy: c.OnDestroy(); break;
        }
    }

    internal void ReportError(Component? c, Exception e)
    {
        ErrorCount++;
        Log.Error($"{c?.ToString() ?? "routine"}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>Sends a trigger moment to every live component of <paramref name="target"/> that has it.</summary>
    internal void SendTrigger(GameObject target, Moments moment, Collider other)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.live && (c.moments & moment) != 0) Call(c, moment, other);
        }
    }

    /// <summary>The host reports a focus change; every live component with that moment hears it.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (Device.hasFocus == hasFocus) return;
        Device.hasFocus = hasFocus;
        _focus.BeginWalk();
        try
        {
            int count = _focus.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _focus[i];
                if (c is not null && c.live) Call(c, Moments.Focus, focus: hasFocus);
            }
        }
        finally { _focus.EndWalk(); }
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Creates an active root object in the scene being built or the active scene.</summary>
    public GameObject CreateObject(string name = "Object", Transform? parent = null)
    {
        var o = new GameObject(this, name, _nextId++);
        o.scene = Scenes.activeScene;
        _objects.Add(o);
        Tags.Add(o, o.tag);
        if (parent is not null)
        {
            o.transform.SetParent(parent, false);
            o.scene = parent.gameObject.scene;
        }
        o.activeInHierarchy_ = parent is null || parent.gameObject.activeInHierarchy_;
        return o;
    }

    internal void AttachComponent(GameObject o, Component c)
    {
        if (o.destroyed) throw new InvalidOperationException($"'{o.name}' is destroyed.");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        c.Attach(o);
        o.AddToList(c);
        if (_batchDepth > 0) { _batch.Add(c); return; }
        c.created = true;
        Call(c, Moments.Create);
        RefreshLive(c);
    }

    /// <summary>Components added until the matching <see cref="EndBatch"/> are created together, then activated together.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        if (_batchDepth > 1) { _batchDepth--; return; }
        // OnCreate may add components of its own; the batch stays open while it runs, so those join it
        // instead of being enabled before the rest of the batch is even created.
        try
        {
            for (int i = 0; i < _batch.Count; i++)
            {
                var c = _batch[i];
                if (c.destroyed || c.created) continue;
                c.created = true;
                if ((c.moments & Moments.Create) != 0) Call(c, Moments.Create);
            }
        }
        finally { _batchDepth--; }
        // OnEnable may open a batch of its own (a prefab instanced as the scene comes up); it must not
        // see this one's components, or it would create them again and clear the list under this loop.
        var activate = _batch.ToArray();
        _batch.Clear();
        for (int i = 0; i < activate.Length; i++)
        {
            var c = activate[i];
            if (!c.destroyed) RefreshLive(c);
        }
    }

    internal void RefreshHierarchy(GameObject o)
    {
        var parent = o.transform.parent;
        bool now = !o.destroyed && o.activeSelf_ && (parent is null || parent.gameObject.activeInHierarchy_);
        if (now != o.activeInHierarchy_)
        {
            o.activeInHierarchy_ = now;
            var list = o.ComponentList;
            for (int i = 0; i < list.Count; i++) RefreshLive(list[i]);
        }
        var children = o.transform.ChildList;
        for (int i = 0; i < children.Count; i++) RefreshHierarchy(children[i].gameObject);
    }

    internal void RefreshLive(Component c)
    {
        bool should = c.created && !c.destroyed && c.gameObject.activeInHierarchy_ && c.EnabledSelf;
        if (should == c.live) return;
        var m = c.moments;
        if (should)
        {
            c.live = true;
            if ((m & Moments.Frame) != 0) _frame.Add(c);
            if ((m & Moments.PhysicsStep) != 0) _physics.Add(c);
            if ((m & Moments.Focus) != 0) _focus.Add(c);
            if (!c.started && (m & Moments.Start) != 0) _pendingStart.Add(c);
            if ((m & Moments.Enable) != 0) Call(c, Moments.Enable);
        }
        else
        {
            c.live = false;
            if (c.frameSlot >= 0) _frame.Remove(c);
            if (c.physicsSlot >= 0) _physics.Remove(c);
            if (c.focusSlot >= 0) _focus.Remove(c);
            if ((m & Moments.Disable) != 0) Call(c, Moments.Disable);
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The first active object with this tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        var l = Tags.Get(tag);
        if (l is null) return null;
        for (int i = 0; i < l.Count; i++)
            if (l[i].activeInHierarchy_ && !l[i].destroyed) return l[i];
        return null;
    }

    /// <summary>Every active object with this tag, in creation order, appended to <paramref name="results"/>.</summary>
    public int FindAllWithTag(string tag, List<GameObject> results)
    {
        var l = Tags.Get(tag);
        if (l is null) return 0;
        int n = 0;
        for (int i = 0; i < l.Count; i++)
            if (l[i].activeInHierarchy_ && !l[i].destroyed) { results.Add(l[i]); n++; }
        return n;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var r = new List<GameObject>();
        FindAllWithTag(tag, r);
        return r.ToArray();
    }

    /// <summary>The first active object with this name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
            if (!o.destroyed && o.activeInHierarchy_ && o.name == name) return o;
        return null;
    }

    /// <summary>The first object with this name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects)
            if (!o.destroyed && o.name == name) return o;
        return null;
    }

    /// <summary>Every live component of type T on active objects, in creation order.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.destroyed || (!includeInactive && !o.activeInHierarchy_)) continue;
            foreach (var c in o.ComponentList)
                if (c is T t && !c.destroyed) results.Add(t);
        }
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.destroyed || (!includeInactive && !o.activeInHierarchy_)) continue;
            foreach (var c in o.ComponentList)
                if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    // ---------------------------------------------------------------- destroy

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(GameObject o)
    {
        if (o.destroyed || o.destroyRequested) return;
        o.destroyRequested = true;
        _destroyObjects.Add(o);
    }

    public void Destroy(Component c)
    {
        if (c is Transform) { Destroy(c.gameObject); return; }
        if (c.destroyed || c.destroyRequested) return;
        c.destroyRequested = true;
        _destroyComponents.Add(c);
    }

    private void FlushDestroys()
    {
        // OnDestroy may ask for more destroys; they happen in this same flush.
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++) DestroyTree(_destroyObjects[i]);
            _destroyObjects.Clear();
        }
        CompactObjects();
    }

    private bool _objectsDirty;

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        RefreshLive(c);
        if (c.created && (c.moments & Moments.Destroy) != 0) Call(c, Moments.Destroy);
        c.gameObject.RemoveFromList(c);
    }

    private void DestroyTree(GameObject o)
    {
        if (o.destroyed) return;
        var children = o.transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObject);
        o.destroyed = true;
        o.activeInHierarchy_ = false;
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++) RefreshLive(list[i]);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            c.destroyed = true;
            if (c.created && (c.moments & Moments.Destroy) != 0) Call(c, Moments.Destroy);
        }
        o.transform.DetachFromParentOnDestroy();
        Tags.Remove(o);
        _objectsDirty = true;
    }

    private void CompactObjects()
    {
        if (!_objectsDirty) return;
        _objects.RemoveAll(static o => o.destroyed);
        _objectsDirty = false;
    }

    // ---------------------------------------------------------------- scenes

    internal void UnloadSceneObjects()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.destroyed && !o.survivesLoads && o.transform.parent is null) DestroyTree(o);
        }
        // Children left behind under a survivor stay; anything else not yet gone goes too.
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.destroyed && !o.transform.root.gameObject.survivesLoads) DestroyTree(o);
        }
        _pendingStart.RemoveAll(static c => c.destroyed);
        CompactObjects();
    }

    internal void BuildScene(Scene scene, ISceneSource source)
    {
        BeginBatch();
        try { source.Build(this, scene); }
        finally { EndBatch(); }
    }

    /// <summary>Destroys every object; the world cannot step again.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposing = true;
        foreach (var o in _objects.ToArray())
            if (!o.destroyed && o.transform.parent is null) DestroyTree(o);
        foreach (var o in _objects.ToArray())
            if (!o.destroyed) DestroyTree(o);
        _objects.Clear();
        RoutineRunner.Clear();
        Tweens.Clear();
        _frame.Clear(); _physics.Clear(); _focus.Clear();
        _pendingStart.Clear();
        Tags.Clear();
        Services.DisposeAll();
        Preferences.Save();
        _disposed = true;
        if (_current == this) _current = null;
    }
}
