using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Shadowline.Engine;

/// <summary>A reference in a plan: object index (-1 for null) and component index (-1 the object, -2 its transform).</summary>
internal readonly record struct RefTarget(int obj, int comp)
{
    public static readonly RefTarget Null = new(-1, -1);
}

internal enum RefShape { None, Single, Array, List }

/// <summary>One member to set, with its value already converted (or the references to look up after creation).</summary>
internal sealed class FieldAssign(FieldSlot slot, string file)
{
    public FieldSlot Slot { get; } = slot;
    public string File { get; } = file;
    /// <summary>The value of a plain (non-reference) member.</summary>
    public ValueRecipe? Recipe;
    public RefTarget[]? Refs;
    public RefShape Shape;
    public Type? ElementType;
    /// <summary>How to make the list of references (set for a list, not an array).</summary>
    public Func<IList>? NewList;

    /// <summary>The value every build gets, for checks across fields (a button's operation); null otherwise.</summary>
    public object? SharedValue => Recipe is not null && Recipe.TryShared(out var v) ? v : null;
}

/// <summary>A field value as written, waiting for conversion once every object is known.</summary>
internal sealed record RawField(string Name, JsonElement Value, Scope Scope, string File);

internal sealed class ComponentPlan(ComponentType type, string file)
{
    public ComponentType Type { get; } = type;
    public string File { get; } = file;
    public readonly List<RawField> Raw = new();
    public readonly List<FieldAssign> Fields = new();
}

internal sealed class ObjectPlan
{
    public string Id = "";
    public string Name = "Object";
    public string Tag = "Untagged";
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public string? ParentRef;
    public Scope ParentScope = null!;
    public string ParentFile = "";
    public int Parent = -1;
    public string File = "";
    public readonly List<ComponentPlan> Components = new();

    public string Label => Id.Length > 0 && !Id.Contains('~') ? (Id == Name ? $"'{Id}'" : $"'{Id}' ({Name})") : $"'{Name}'";
}

/// <summary>
/// How ids written in one file map to ids in the scene: a scene's own ids are as written; inside a
/// prefab instanced as "g1", the root is "g1" and an object "body" is "g1/body".
/// </summary>
internal sealed class Scope(string file, string? prefix, string? rootLocal)
{
    public string File { get; } = file;
    public string? Prefix { get; } = prefix;
    public string? RootLocal { get; } = rootLocal;

    public string Global(string local) =>
        Prefix is null ? local : local == RootLocal ? Prefix : Prefix + "/" + local;

    /// <summary>The ids this scope can name, for suggestions.</summary>
    public IEnumerable<string> Visible(IEnumerable<string> globals)
    {
        if (Prefix is null) return globals.Where(g => !g.Contains('~'));
        var p = Prefix + "/";
        var inside = globals.Where(g => g.StartsWith(p, StringComparison.Ordinal)).Select(g => g[p.Length..]);
        return RootLocal is null ? inside : inside.Append(RootLocal);
    }
}

/// <summary>
/// A checked scene: every object, component and value, ready to build without further checks. A plan
/// is never changed once read, so one plan serves every load of its file (see <see cref="PlanCache"/>).
/// </summary>
internal sealed class ScenePlan
{
    internal ScenePlan(string file, List<ObjectPlan> objects, int[] order, ContentStamp[] files)
    {
        File = file;
        Objects = objects;
        Order = order;
        Files = files;
        RootIndex = -1;
        var types = new List<ComponentType>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (RootIndex < 0 && o.Parent < 0) RootIndex = i;
            foreach (var c in o.Components)
                if (!types.Contains(c.Type)) types.Add(c.Type);
        }
        Types = types.ToArray();
    }

    public string File { get; }
    public int ObjectCount => Objects.Count;
    internal List<ObjectPlan> Objects { get; }
    /// <summary>Creation order: file order, with every parent before its children.</summary>
    internal int[] Order { get; }
    /// <summary>The first object without a parent (a prefab's root).</summary>
    internal int RootIndex { get; }
    /// <summary>Every file the plan was read from, as it was when read.</summary>
    internal ContentStamp[] Files { get; }
    /// <summary>The component types the plan creates, each once.</summary>
    internal ComponentType[] Types { get; }

    /// <summary>Whether the registry creates the same types under the names this plan used.</summary>
    internal bool FitsRegistry(ComponentRegistry registry)
    {
        foreach (var t in Types)
            if (!registry.TryGet(t.Name, out var now) || now.Type != t.Type) return false;
        return true;
    }
}

/// <summary>Creates a plan's objects in a world. The caller batches, so OnCreate runs for all before any activation.</summary>
internal static class SceneBuilder
{
    public static GameObject[] Build(World world, ScenePlan plan, Transform? under = null)
    {
        var objs = plan.Objects;
        var gos = new GameObject[objs.Count];
        var comps = new Component[objs.Count][];
        try
        {
            foreach (int i in plan.Order)
            {
                var p = objs[i];
                var parent = p.Parent >= 0 ? gos[p.Parent].transform : under;
                var go = world.CreateObject(p.Name, parent);
                go.tag = p.Tag;
                go.layer = p.Layer;
                var t = go.transform;
                t.localPosition = p.Position;
                t.localRotation = EulerMath.FromEuler(p.Rotation);
                t.localScale = p.Scale;
                // Before any component is added, so an inactive object's components never see OnEnable.
                if (!p.Active) go.SetActive(false);
                gos[i] = go;
            }
            foreach (int i in plan.Order)
            {
                var list = objs[i].Components;
                var made = comps[i] = new Component[list.Count];
                for (int j = 0; j < list.Count; j++) made[j] = gos[i].AddComponent(list[j].Type.Create());
            }
            foreach (int i in plan.Order)
            {
                var list = objs[i].Components;
                for (int j = 0; j < list.Count; j++)
                {
                    var c = comps[i][j];
                    foreach (var a in list[j].Fields) Assign(c, a, gos, comps, objs[i]);
                }
            }
        }
        catch
        {
            // Never leave half a scene behind: hide what was made and let the frame's end remove it.
            // Components still waiting in the batch are dropped now, so the batch's end neither
            // creates nor enables them (their OnCreate would run on half-set fields).
            foreach (var made in comps)
                if (made is not null)
                    foreach (var c in made)
                        if (c is not null && !c.created) c.destroyed = true;
            foreach (var go in gos)
                if (go is not null && go.transform.parent is null) { go.SetActive(false); world.Destroy(go); }
            throw;
        }
        return gos;
    }

    private static void Assign(Component c, FieldAssign a, GameObject[] gos, Component[][] comps, ObjectPlan obj)
    {
        try
        {
            object? value = a.Shape switch
            {
                RefShape.None => a.Recipe!.Make(),
                RefShape.Single => Resolve(a.Refs![0], gos, comps),
                RefShape.Array => MakeArray(a, gos, comps),
                _ => MakeList(a, gos, comps),
            };
            a.Slot.Set(c, value);
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            throw new SceneLoadException(a.File, obj.Label, $"{c.GetType().Name}.{a.Slot.Name}", $"the value was refused: {inner.Message}", inner);
        }
    }

    private static object? Resolve(RefTarget r, GameObject[] gos, Component[][] comps) =>
        r.obj < 0 ? null : r.comp == -1 ? gos[r.obj] : r.comp == -2 ? gos[r.obj].transform : comps[r.obj][r.comp];

    private static Array MakeArray(FieldAssign a, GameObject[] gos, Component[][] comps)
    {
        var refs = a.Refs!;
        var arr = Array.CreateInstance(a.ElementType!, refs.Length);
        for (int i = 0; i < refs.Length; i++) arr.SetValue(Resolve(refs[i], gos, comps), i);
        return arr;
    }

    private static object MakeList(FieldAssign a, GameObject[] gos, Component[][] comps)
    {
        var list = a.NewList!();
        var refs = a.Refs!;
        for (int i = 0; i < refs.Length; i++) list.Add(Resolve(refs[i], gos, comps));
        return list;
    }
}
