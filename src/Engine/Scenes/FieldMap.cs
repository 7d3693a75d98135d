using System.Collections.Concurrent;
using System.Reflection;

namespace Shadowline.Engine;

/// <summary>One settable member of a component (or a nested plain-data value) as files name it.</summary>
internal sealed class FieldSlot(string name, Type type, Action<object, object?> set)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public Action<object, object?> Set { get; } = set;
}

/// <summary>
/// The members a file may set on a type: public fields, public settable properties and private fields
/// marked <see cref="SceneFieldAttribute"/>. Built once per type.
/// </summary>
internal sealed class FieldMap
{
    private static readonly ConcurrentDictionary<Type, FieldMap> Cache = new();

    private readonly Dictionary<string, FieldSlot> _slots = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _slots.Keys;

    public bool TryGet(string name, out FieldSlot slot) => _slots.TryGetValue(name, out slot!);

    public static FieldMap For(Type type) => Cache.GetOrAdd(type, static t => new FieldMap(t));

    private FieldMap(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsInitOnly && !f.IsLiteral) Add(f.Name, f.FieldType, f.SetValue);

        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || !p.CanRead) continue;
            Add(p.Name, p.PropertyType, p.SetValue);
        }

        // Private wiring fields, declared here or on a base class.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(SceneFieldAttribute), true) && !f.IsInitOnly) Add(f.Name, f.FieldType, f.SetValue);
    }

    private void Add(string name, Type type, Action<object, object?> set) => _slots.TryAdd(name, new FieldSlot(name, type, set));
}
