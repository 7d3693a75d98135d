using System.Numerics;

namespace Shadowline.Engine;

/// <summary>The prefabs of a content folder, for instancing at run time. Scene loads put one in the world's services.</summary>
public sealed class PrefabLibrary(string contentDir, ComponentRegistry registry)
{
    public string ContentDir { get; } = Path.GetFullPath(contentDir);
    public ComponentRegistry Registry { get; } = registry;

    /// <summary>Builds one prefab (read and checked once while its files are unchanged); its components are
    /// created together, then activated.</summary>
    public GameObject Instantiate(World world, string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var plan = PlanCache.Prefab(ContentDir, name, Registry);
        GameObject root;
        world.BeginBatch();
        try
        {
            var made = SceneBuilder.Build(world, plan, parent);
            root = made[plan.RootIndex];
            root.transform.localPosition = position;
            root.transform.localRotation = rotation;
        }
        finally { world.EndBatch(); }
        return root;
    }
}

/// <summary>Runtime prefab instancing through the current world's content.</summary>
public static class Prefabs
{
    /// <summary>Builds the prefab <paramref name="name"/> (content/prefabs/&lt;name&gt;.json) at a world position and rotation.</summary>
    public static GameObject Instantiate(World world, string name, Vector3 position, Quaternion rotation)
    {
        var lib = world.Services.Get<PrefabLibrary>()
            ?? throw new InvalidOperationException("No content is loaded in this world: load a scene file first or set a PrefabLibrary service.");
        return lib.Instantiate(world, name, position, rotation);
    }
}
