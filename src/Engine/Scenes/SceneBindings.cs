using System.Collections;

namespace Shadowline.Engine;

/// <summary>One member a scene file may set, compiled in: its type and a setter that assigns it directly.</summary>
public sealed class SceneMember(Type type, Action<object, object?> set)
{
    public Type Type { get; } = type;
    public Action<object, object?> Set { get; } = set;
}

/// <summary>
/// Written-out tables of the types scene files create and the members they set (the files
/// EngineSceneBindings.cs and GameSceneBindings.cs, written by the bindings test from what reflection
/// finds). A first load in a fresh process then constructs and sets through plain compiled calls instead
/// of looking members up by name, building reflection caches and emitting invoke stubs. A type or name
/// missing from the tables is found by reflection as before, so a stale table costs speed, never
/// behaviour; the bindings tests keep the tables complete.
/// </summary>
public static class SceneBindings
{
    private sealed class Entry(Func<object>? create, Func<string, SceneMember?> find, int moments)
    {
        public readonly Func<object>? Create = create;
        public readonly Func<string, SceneMember?> Find = find;
        public readonly int Moments = moments;
    }

    private sealed class EnumEntry(string[] names, object[] values)
    {
        public readonly string[] Names = names;
        public readonly object[] Values = values;
    }

    private static readonly object Gate = new();
    // Keyed by reference types only, so the dictionary's code comes precompiled.
    private static readonly Dictionary<Type, Entry> Types = new();
    private static readonly Dictionary<Type, EnumEntry> Enums = new();
    private static readonly Dictionary<Type, Func<IList>> Lists = new();

    static SceneBindings()
    {
        if (Precompiled()) Use();
    }

    /// <summary>Whether the tables are in use. They pay off only where their code comes compiled ahead of time
    /// (the published build): under the JIT each of their small methods is compiled on its first call, which
    /// costs more than the reflection it replaces, so a build without precompiled code leaves them out.</summary>
    public static bool InUse { get; private set; }

    /// <summary>Puts the tables in use whatever the build (the bindings tests check them under the JIT).</summary>
    internal static void Use()
    {
        InUse = true;
        EngineSceneBindings.AddAll();
    }

    private static bool Precompiled()
    {
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Probe();
        return System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) == before;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Probe() { }

    /// <summary>A type's constructor (null when it has none files may use), its members by name (null for a
    /// name it has no member of) and, for a component, the moments it overrides as the engine numbers them
    /// (-1 when not given). The first table given for a type is kept.</summary>
    public static void Add(Type type, Func<object>? create, Func<string, SceneMember?> find, int moments = -1)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(find);
        lock (Gate) Types.TryAdd(type, new Entry(create, find, moments));
    }

    /// <summary>An enum's names in the order <see cref="Enum.GetNames"/> lists them, with their values.</summary>
    public static void AddEnum(Type type, string[] names, object[] values)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsEnum || names.Length != values.Length) throw new ArgumentException($"{type.Name}: an enum with one value per name.", nameof(type));
        lock (Gate) Enums.TryAdd(type, new EnumEntry(names, values));
    }

    /// <summary>How to make an empty list of a member's list type.</summary>
    public static void AddList(Type listType, Func<IList> create)
    {
        ArgumentNullException.ThrowIfNull(listType);
        ArgumentNullException.ThrowIfNull(create);
        lock (Gate) Lists.TryAdd(listType, create);
    }

    internal static bool TryMember(Type type, string name, out SceneMember member)
    {
        Entry? e;
        lock (Gate) Types.TryGetValue(type, out e);
        member = e?.Find(name)!;
        return member is not null;
    }

    internal static Func<object>? Creator(Type type)
    {
        lock (Gate) return Types.TryGetValue(type, out var e) ? e.Create : null;
    }

    internal static int MomentsOf(Type type)
    {
        lock (Gate) return Types.TryGetValue(type, out var e) ? e.Moments : -1;
    }

    internal static bool TryEnum(Type type, out string[] names, out object[] values)
    {
        EnumEntry? e;
        lock (Gate) Enums.TryGetValue(type, out e);
        names = e?.Names!;
        values = e?.Values!;
        return e is not null;
    }

    private static Func<IList>? ListMaker(Type listType)
    {
        lock (Gate) return Lists.TryGetValue(listType, out var f) ? f : null;
    }

    /// <summary>How to make a new <paramref name="type"/>: its compiled constructor, else through reflection.</summary>
    internal static Func<object> MakerOf(Type type) => Creator(type) ?? (() => Activator.CreateInstance(type)!);

    /// <summary>How to make an empty list of <paramref name="listType"/>: compiled, else through reflection.</summary>
    internal static Func<IList> ListMakerOf(Type listType) => ListMaker(listType) ?? (() => (IList)Activator.CreateInstance(listType)!);

    /// <summary>Whether the tables know the type at all (the bindings tests check every scene type is there).</summary>
    internal static bool Knows(Type type)
    {
        lock (Gate) return Types.ContainsKey(type) || Enums.ContainsKey(type) || Lists.ContainsKey(type);
    }
}
