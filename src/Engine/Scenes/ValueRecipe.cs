using System.Collections;

namespace Shadowline.Engine;

/// <summary>
/// A converted field value that a cached plan hands to every build. Numbers, vectors, colours, enums
/// and strings cannot be changed through the field, so one boxed copy serves all builds; lists, arrays
/// and nested data are made anew for each build, so no two loads (or prefab instances) share them.
/// </summary>
internal abstract class ValueRecipe
{
    public abstract object? Make();

    /// <summary>The value itself when every build gets the same one (null for values made per build).</summary>
    public virtual bool TryShared(out object? value)
    {
        value = null;
        return false;
    }

    public static readonly ValueRecipe Null = new Shared(null);

    public static ValueRecipe Of(object? immutable) => immutable is null ? Null : new Shared(immutable);

    private sealed class Shared(object? value) : ValueRecipe
    {
        public override object? Make() => value;

        public override bool TryShared(out object? v)
        {
            v = value;
            return true;
        }
    }

    /// <summary>An array: copied from a prototype when its items are shared, else built item by item.</summary>
    public static ValueRecipe Array(Type element, ValueRecipe[] items)
    {
        var proto = System.Array.CreateInstance(element, items.Length);
        bool shared = true;
        for (int i = 0; i < items.Length && shared; i++)
        {
            if (items[i].TryShared(out var v)) proto.SetValue(v, i);
            else shared = false;
        }
        return shared ? new ArrayCopy(proto) : new ArrayBuild(element, items);
    }

    private sealed class ArrayCopy(System.Array proto) : ValueRecipe
    {
        public override object? Make() => proto.Clone();
    }

    private sealed class ArrayBuild(Type element, ValueRecipe[] items) : ValueRecipe
    {
        public override object? Make()
        {
            var arr = System.Array.CreateInstance(element, items.Length);
            for (int i = 0; i < items.Length; i++) arr.SetValue(items[i].Make(), i);
            return arr;
        }
    }

    public static ValueRecipe List(Type listType, ValueRecipe[] items) => new ListBuild(SceneBindings.ListMakerOf(listType), items);

    private sealed class ListBuild(Func<IList> create, ValueRecipe[] items) : ValueRecipe
    {
        public override object? Make()
        {
            var list = create();
            for (int i = 0; i < items.Length; i++) list.Add(items[i].Make());
            return list;
        }
    }

    /// <summary>Nested plain data: a new instance with the members the file set, in file order.</summary>
    public static ValueRecipe Data(Func<object> create, FieldSlot[] slots, ValueRecipe[] members) => new DataBuild(create, slots, members);

    private sealed class DataBuild(Func<object> create, FieldSlot[] slots, ValueRecipe[] members) : ValueRecipe
    {
        public override object? Make()
        {
            var value = create();
            for (int i = 0; i < slots.Length; i++) slots[i].Set(value, members[i].Make());
            return value;
        }
    }
}
