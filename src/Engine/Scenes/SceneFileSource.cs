namespace Shadowline.Engine;

/// <summary>
/// A scene in a JSON file under the content folder. The file is checked each time the scene loads,
/// before the current scene is unloaded; its plan (and its prefabs') is read once and kept while the
/// files are unchanged, so an edited file shows at the next load and a broken one leaves the running
/// scene alone.
/// </summary>
public sealed class SceneFileSource : ICheckedSceneSource
{
    private ScenePlan? _prepared;

    public SceneFileSource(string contentDir, string file, ComponentRegistry registry)
    {
        ContentDir = Path.GetFullPath(contentDir);
        File = SceneReader.Display(file);
        Registry = registry;
    }

    public string ContentDir { get; }
    /// <summary>The file relative to the content folder, with forward slashes.</summary>
    public string File { get; }
    public ComponentRegistry Registry { get; }

    /// <summary>The checked plan, read again only when a file it came from changed; throws <see cref="SceneLoadException"/>.</summary>
    internal ScenePlan Plan() => PlanCache.Scene(ContentDir, File, Registry);

    public void Prepare() => _prepared = Plan();

    /// <summary>Reads and checks into the kept plans only: safe beside a load on another thread.</summary>
    public void Check() => Plan();

    public void Build(World world, Scene scene)
    {
        var plan = _prepared ?? Plan();
        _prepared = null; // the next load checks the files again
        if (world.Services.Get<PrefabLibrary>() is null) world.Services.Set(new PrefabLibrary(ContentDir, Registry));
        SceneBuilder.Build(world, plan);
    }

    public override string ToString() => File;
}
