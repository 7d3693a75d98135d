using System.Collections.Concurrent;
using System.Reflection;

namespace Shadowline.Engine;

/// <summary>One settable member of a component (or a nested plain-data value) as files name it.</summary>
internal sealed class FieldSlot
{
    private readonly Action<object, object?> _set;
    private readonly bool _direct;

    /// <summary>A member found by reflection.</summary>
    public FieldSlot(string name, Type type, Action<object, object?> set, MemberInfo member)
    {
        Name = name;
        Type = type;
        _set = set;
        Member = member;
    }

    /// <summary>A member from the compiled tables (<see cref="SceneBindings"/>).</summary>
    public FieldSlot(string name, SceneMember compiled)
    {
        Name = name;
        Type = compiled.Type;
        _set = compiled.Set;
        _direct = true;
    }

    public string Name { get; }
    public Type Type { get; }
    /// <summary>The field or property reflection found; null for a compiled member.</summary>
    public MemberInfo? Member { get; }

    /// <summary>Sets the member. A setter's own fault arrives wrapped, as a reflected call delivers it, so
    /// a refused value reads the same whichever way the member was found.</summary>
    public void Set(object target, object? value)
    {
        if (!_direct) { _set(target, value); return; }
        try { _set(target, value); }
        catch (Exception e) { throw new TargetInvocationException(e); }
    }

    public override string ToString() => $"{Name}: {Type.Name}";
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
    private readonly bool _compiled;
    // A name's slot, or null when the type has no settable member of that name. Locked: a scene may be
    // read on a worker while the main thread reads another.
    private readonly Dictionary<string, FieldSlot?> _byName = new(StringComparer.Ordinal);
    private string[]? _names;

    private FieldMap(Type type, bool compiled)
    {
        _type = type;
        _compiled = compiled;
    }

    /// <summary>The type's members, from the compiled tables where they have the name.</summary>
    public static FieldMap For(Type type) => Cache.GetOrAdd(type, static t => new FieldMap(t, compiled: true));

    /// <summary>A new map of the type's members from the tables, not the kept one (which may predate them).</summary>
    internal static FieldMap Compiled(Type type) => new(type, compiled: true);

    /// <summary>The type's members by reflection alone, as the tables are written from.</summary>
    internal static FieldMap Reflected(Type type) => new(type, compiled: false);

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
        if (_compiled && SceneBindings.TryMember(_type, name, out var member)) return new FieldSlot(name, member);
        var f = _type.GetField(name, Public);
        // A read-only field hiding a settable one of a base class: the first settable one, as listed.
        if (f is not null && !Settable(f)) f = Array.Find(_type.GetFields(Public), g => g.Name == name && Settable(g));
        if (f is not null) return new FieldSlot(name, f.FieldType, f.SetValue, f);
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
        if (p is not null) return new FieldSlot(name, p.PropertyType, p.SetValue, p);
        // Private wiring fields, declared here or on a base class.
        for (var t = _type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var own = t.GetField(name, Own);
            if (own is not null && own.IsDefined(typeof(SceneFieldAttribute), true) && !own.IsInitOnly)
                return new FieldSlot(name, own.FieldType, own.SetValue, own);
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
