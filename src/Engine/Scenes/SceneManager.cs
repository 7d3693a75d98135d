namespace Shadowline.Engine;

/// <summary>
/// Loads scenes of the build list. A request takes effect at the start of the next frame, the last
/// request of a frame wins, and objects marked to survive loads are kept.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private SceneEntry? _pending;

    internal SceneManager(World world) { _world = world; }

    public BuildList BuildList { get; set; } = new();
    public Scene? activeScene { get; private set; }
    public int activeSceneIndex => activeScene?.buildIndex ?? -1;
    public string activeSceneName => activeScene?.name ?? "";
    public bool HasPendingLoad => _pending is not null;
    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene>? Loaded;
    /// <summary>Raised when a requested scene could not be loaded (with errors caught); the running scene stays.</summary>
    public event Action<SceneEntry, SceneLoadException>? LoadFailed;

    /// <summary>Reads and checks a scene without loading it; the fault, or null when it would load. Nothing is kept
    /// for the load, which checks again (a scene read from files then builds from the plan read here).</summary>
    public SceneLoadException? Check(int buildIndex)
    {
        if (!BuildList.TryGet(buildIndex, out var e)) return null;
        if (e.Source is not ICheckedSceneSource checkedSource) return null;
        try { checkedSource.Check(); return null; }
        catch (SceneLoadException ex) { return ex; }
    }

    /// <summary>
    /// <see cref="Check"/> on a worker thread, so that a later load builds from what was read instead of parsing on
    /// the frame thread. A fault is left for that load to report, and an edit made meanwhile is still seen then.
    /// Completed at once for a scene that has nothing to read.
    /// </summary>
    public Task ReadAhead(int buildIndex)
    {
        if (!BuildList.TryGet(buildIndex, out var e) || e.Source is not ICheckedSceneSource) return Task.CompletedTask;
        return LastReadAhead = Task.Run(() => Check(buildIndex));
    }

    /// <summary>The latest <see cref="ReadAhead"/> that had files to read.</summary>
    public Task LastReadAhead { get; private set; } = Task.CompletedTask;

    /// <summary>Asks for a scene by build index; an index outside the build list is logged and ignored.</summary>
    public bool LoadScene(int buildIndex)
    {
        if (!BuildList.TryGet(buildIndex, out var e))
        {
            Log.Error($"No scene with build index {buildIndex} (the build list has {BuildList.Count}).");
            return false;
        }
        _pending = e;
        return true;
    }

    /// <summary>Asks for a scene by its name in the build list; an unknown name is logged and ignored.
    /// Names are only ever looked up in the list, never used as paths.</summary>
    public bool LoadScene(string name)
    {
        if (!BuildList.TryGet(name, out var e))
        {
            Log.Error(LooksLikePath(name)
                ? $"'{name}' is not a scene name: scenes load by their name in the build list, never by path."
                : $"No scene named '{name}' in the build list.");
            return false;
        }
        _pending = e;
        return true;
    }

    /// <summary>Loads now, outside the frame loop (hosts use it for the launch scene).</summary>
    public void LoadNow(int buildIndex)
    {
        if (!BuildList.TryGet(buildIndex, out var e))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene with build index {buildIndex}.");
        _pending = null;
        Apply(e);
    }

    internal void ApplyPending()
    {
        if (_pending is null) return;
        var e = _pending;
        _pending = null;
        try { Apply(e); }
        catch (SceneLoadException ex) when (_world.CatchComponentErrors)
        {
            // File faults are found before anything is unloaded, so the running scene stays; only a value
            // a component refuses while the new scene is built is found after the unload.
            Log.Error($"Scene '{e.Name}' was not loaded: {ex.Message}");
            LoadFailed?.Invoke(e, ex);
        }
    }

    private static bool LooksLikePath(string? name) =>
        name is null || SceneReader.HasAny(name, "/\\:") || name.Contains("..") || Path.IsPathRooted(name);

    private void Apply(SceneEntry e)
    {
        if (e.Source is ICheckedSceneSource checkedSource) checkedSource.Prepare();
        _world.UnloadSceneObjects();
        var scene = new Scene(e.BuildIndex, e.Name);
        activeScene = scene;
        _world.BuildScene(scene, e.Source);
        Loaded?.Invoke(scene);
    }
}

/// <summary>The current world's scenes.</summary>
public static class Scenes
{
    private static SceneManager S => World.Require().Scenes;
    public static bool LoadScene(int buildIndex) => S.LoadScene(buildIndex);
    public static bool LoadScene(string name) => S.LoadScene(name);
    public static int activeSceneIndex => S.activeSceneIndex;
    public static string activeSceneName => S.activeSceneName;
    public static int sceneCountInBuildSettings => S.BuildList.Count;
}
