namespace Shadowline.Engine;

/// <summary>
/// A scene in a JSON file under the content folder. The file is read and checked each time the scene
/// loads, before the current scene is unloaded, so an edited file shows at the next load and a broken
/// one leaves the running scene alone.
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

    /// <summary>Reads and checks the file without building anything; throws <see cref="SceneLoadException"/>.</summary>
    internal ScenePlan Check() => SceneReader.ReadScene(ContentDir, File, Registry);

    public void Prepare() => _prepared = Check();

    public void Build(World world, Scene scene)
    {
        var plan = _prepared ?? Check();
        _prepared = null; // a plan holds fresh values for one build only
        if (world.Services.Get<PrefabLibrary>() is null) world.Services.Set(new PrefabLibrary(ContentDir, Registry));
        SceneBuilder.Build(world, plan);
    }

    public override string ToString() => File;
}
