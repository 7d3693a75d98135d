using System.Reflection;

namespace Shadowline.Engine;

/// <summary>A component type a scene file may create, by its name.</summary>
internal sealed class ComponentType
{
    internal ComponentType(string name, Type type, Func<Component> create)
    {
        Name = name;
        Type = type;
        Create = create;
    }

    public string Name { get; }
    public Type Type { get; }
    public Func<Component> Create { get; }
    private FieldMap? _fields;
    internal FieldMap Fields => _fields ??= FieldMap.For(Type);
}

/// <summary>
/// The component types scene files may name. Only registered types can be created, so text in a
/// file never picks an arbitrary type to construct.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, ComponentType> _byName = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _byName.Keys;
    public int Count => _byName.Count;

    public ComponentRegistry Register<T>() where T : Component, new() => Add(typeof(T), static () => new T());

    /// <summary>One component type given at run time; it must be concrete with a public parameterless constructor.</summary>
    public ComponentRegistry Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsCreatable(type)) throw new ArgumentException($"{type.FullName} is not a concrete component with a public parameterless constructor.", nameof(type));
        // The compiled constructor when the tables have one: no activator cache to build on the first load.
        var create = SceneBindings.MakerOf(type);
        return Add(type, () => (Component)create());
    }

    /// <summary>Every public concrete component type of an assembly with a public parameterless constructor.</summary>
    public ComponentRegistry RegisterAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetExportedTypes())
            if (t != typeof(Transform) && IsCreatable(t)) Register(t);
        return this;
    }

    private static bool IsCreatable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && t.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>A registry with every engine component: colliders, rigidbody, paths, rendering, animation, UI.</summary>
    public static ComponentRegistry WithEngineTypes() => new ComponentRegistry().RegisterAssembly(typeof(Component).Assembly);

    internal bool TryGet(string name, out ComponentType type) => _byName.TryGetValue(name, out type!);

    public bool Contains(Type type) => _byName.TryGetValue(type.Name, out var t) && t.Type == type;

    private ComponentRegistry Add(Type type, Func<Component> create)
    {
        if (type == typeof(Transform)) throw new ArgumentException("Every object has its transform already; it is set by position, rotation and scale.");
        if (_byName.TryGetValue(type.Name, out var existing))
        {
            if (existing.Type == type) return this;
            throw new ArgumentException($"Two component types are named '{type.Name}': {existing.Type.FullName} and {type.FullName}.");
        }
        _byName.Add(type.Name, new ComponentType(type.Name, type, create));
        return this;
    }
}
