namespace Shadowline.Engine;

/// <summary>Fills a world with a scene's objects. Scene files and scenes built in code both provide one.</summary>
public interface ISceneSource
{
    /// <summary>Creates the scene's objects. The world batches creation: every object's components are
    /// created first and activated after this returns.</summary>
    void Build(World world, Scene scene);
}

/// <summary>A source that can read and check its scene before the current one is unloaded.</summary>
public interface ICheckedSceneSource : ISceneSource
{
    /// <summary>Reads and checks; throws <see cref="SceneLoadException"/> and changes nothing on a fault.
    /// The next <see cref="ISceneSource.Build"/> uses what was read.</summary>
    void Prepare();

    /// <summary>Reads and checks as <see cref="Prepare"/> does but keeps nothing for the next build, so a check made
    /// ahead of a load (on any thread) leaves the load to read and check for itself.</summary>
    void Check() => Prepare();
}

/// <summary>A scene built by code.</summary>
public sealed class CodeScene(Action<World> build) : ISceneSource
{
    public void Build(World world, Scene scene) => build(world);
}

public sealed record SceneEntry(int BuildIndex, string Name, ISceneSource Source);

/// <summary>The scenes the game can load, by build index and by name.</summary>
public sealed class BuildList
{
    private readonly List<SceneEntry> _entries = new();
    private readonly Dictionary<string, SceneEntry> _byName = new(StringComparer.Ordinal);

    public IReadOnlyList<SceneEntry> Entries => _entries;
    public int Count => _entries.Count;

    /// <summary>Appends a scene; its build index is its position in the list.</summary>
    public BuildList Add(string name, ISceneSource source)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_byName.ContainsKey(name)) throw new ArgumentException($"The build list already has a scene named '{name}'.", nameof(name));
        var e = new SceneEntry(_entries.Count, name, source);
        _entries.Add(e);
        _byName.Add(name, e);
        return this;
    }

    public BuildList Add(string name, Action<World> build) => Add(name, new CodeScene(build));

    public bool TryGet(int index, out SceneEntry entry)
    {
        if ((uint)index < (uint)_entries.Count) { entry = _entries[index]; return true; }
        entry = null!;
        return false;
    }

    public bool TryGet(string name, out SceneEntry entry) => _byName.TryGetValue(name ?? "", out entry!);
}

/// <summary>A loaded scene.</summary>
public sealed class Scene
{
    internal Scene(int buildIndex, string name) { this.buildIndex = buildIndex; this.name = name; }
    public int buildIndex { get; }
    public string name { get; }
    public override string ToString() => $"{buildIndex}:{name}";
}
