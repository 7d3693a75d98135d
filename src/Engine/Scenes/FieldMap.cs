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
/// marked <see cref="SceneFieldAttribute"/>, in that order of precedence. Each name is looked up when a
/// file first uses it, so a start reflects over the members scenes set rather than every member of
/// every type; the full list is made only for a near-miss hint.
/// </summary>
internal sealed class FieldMap
{
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;
    private const BindingFlags Own = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, FieldMap> Cache = new();

    private readonly Type _type;
    // A name's slot, or null when the type has no settable member of that name. Locked: a scene may be
    // read on a worker while the main thread reads another.
    private readonly Dictionary<string, FieldSlot?> _byName = new(StringComparer.Ordinal);
    private string[]? _names;

    private FieldMap(Type type) { _type = type; }

    public static FieldMap For(Type type) => Cache.GetOrAdd(type, static t => new FieldMap(t));

    public bool TryGet(string name, out FieldSlot slot)
    {
        FieldSlot? found;
        lock (_byName)
        {
            if (!_byName.TryGetValue(name, out found)) _byName[name] = found = Find(name);
        }
        slot = found!;
        return found is not null;
    }

    /// <summary>Every settable name, for suggestions.</summary>
    public IEnumerable<string> Names => _names ??= AllNames();

    private FieldSlot? Find(string name)
    {
        var f = _type.GetField(name, Public);
        // A read-only field hiding a settable one of a base class: the first settable one, as listed.
        if (f is not null && !Settable(f)) f = Array.Find(_type.GetFields(Public), g => g.Name == name && Settable(g));
        if (f is not null) return new FieldSlot(name, f.FieldType, f.SetValue);
        PropertyInfo? p;
        bool scan;
        try
        {
            p = _type.GetProperty(name, Public);
            scan = p is not null && !Settable(p);
        }
        catch (AmbiguousMatchException)
        {
            p = null;
            scan = true;
        }
        // A property hidden by one of the same name: the first settable one, as listed.
        if (scan) p = Array.Find(_type.GetProperties(Public), q => q.Name == name && Settable(q));
        if (p is not null) return new FieldSlot(name, p.PropertyType, p.SetValue);
        // Private wiring fields, declared here or on a base class.
        for (var t = _type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var own = t.GetField(name, Own);
            if (own is not null && own.IsDefined(typeof(SceneFieldAttribute), true) && !own.IsInitOnly)
                return new FieldSlot(name, own.FieldType, own.SetValue);
        }
        return null;
    }

    private static bool Settable(FieldInfo f) => !f.IsInitOnly && !f.IsLiteral;

    private static bool Settable(PropertyInfo p) =>
        p.GetIndexParameters().Length == 0 && p.SetMethod is { IsPublic: true } && p.CanRead;

    private string[] AllNames()
    {
        var names = new List<string>();
        foreach (var f in _type.GetFields(Public))
            if (Settable(f)) names.Add(f.Name);
        foreach (var p in _type.GetProperties(Public))
            if (Settable(p)) names.Add(p.Name);
        for (var t = _type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(Own))
                if (f.IsDefined(typeof(SceneFieldAttribute), true) && !f.IsInitOnly) names.Add(f.Name);
        return names.Distinct().ToArray();
    }
}
