using System.Numerics;
using System.Text.Json;

namespace Shadowline.Engine;

/// <summary>Where a value is being read, for messages and for looking up references. The object's label and
/// the field's path are only spelt out when a message needs them: a read makes one of these per value.</summary>
internal sealed class ValueContext
{
    private readonly ObjectPlan? _plan;
    private readonly ValueContext? _parent;
    private readonly string? _head;
    private readonly int _index = -1;
    private readonly string? _member;
    private string? _object;
    private string? _field;

    public ValueContext(Scope scope, string obj, string field)
    {
        Scope = scope;
        _object = obj;
        _field = field;
    }

    /// <summary>The member <paramref name="member"/> of a component <paramref name="type"/> on an object of a plan.</summary>
    public ValueContext(Scope scope, ObjectPlan plan, string type, string member)
    {
        Scope = scope;
        _plan = plan;
        _head = type;
        _member = member;
    }

    private ValueContext(ValueContext parent, int index, string? member, SceneReader? reader)
    {
        Scope = parent.Scope;
        _parent = parent;
        _index = index;
        _member = member;
        Reader = reader;
    }

    public Scope Scope { get; }
    public string Object => _object ??= _parent is not null ? _parent.Object : _plan!.Label;
    public string Field => _field ??= _parent is null ? $"{_head}.{_member}"
        : _index >= 0 ? $"{_parent.Field}[{_index}]" : $"{_parent.Field}.{_member}";
    /// <summary>Set where references may appear (component fields); null elsewhere.</summary>
    public SceneReader? Reader { get; init; }

    public SceneLoadException Fail(string problem) => new(Scope.File, Object, Field, problem);

    /// <summary>An item of a list: references stay allowed where they were.</summary>
    public ValueContext Item(int index) => new(this, index, null, Reader);

    /// <summary>A member of nested plain data, where references are not allowed.</summary>
    public ValueContext Member(string member) => new(this, -1, member, null);
}

/// <summary>Turns JSON values into the C# values of fields: numbers, vectors, colours, enums, lists, nested data and references.</summary>
internal static class ValueReader
{
    public static bool IsReference(Type t) => t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t);

    private static Type? ElementOf(Type t) =>
        t.IsArray && t.GetArrayRank() == 1 ? t.GetElementType()
        : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0]
        : null;

    /// <summary>A top-level component field: plain values are converted now, references are looked up now and bound after creation.</summary>
    public static FieldAssign Field(JsonElement v, FieldSlot slot, ValueContext ctx, string file)
    {
        var a = new FieldAssign(slot, file);
        var t = slot.Type;
        var element = ElementOf(t);
        if (IsReference(t))
        {
            a.Shape = RefShape.Single;
            a.Refs = [OneReference(v, t, ctx)];
        }
        else if (element is not null && IsReference(element) && v.ValueKind != JsonValueKind.Null)
        {
            if (v.ValueKind != JsonValueKind.Array) throw ctx.Fail($"expected a list of references [\"#id\", ...], got {SceneReader.Kind(v)}");
            a.Shape = t.IsArray ? RefShape.Array : RefShape.List;
            if (!t.IsArray) a.NewList = SceneBindings.ListMakerOf(t);
            a.ElementType = element;
            var refs = new RefTarget[v.GetArrayLength()];
            int i = 0;
            foreach (var item in v.EnumerateArray()) refs[i++] = OneReference(item, element, ctx.Item(i - 1));
            a.Refs = refs;
        }
        else a.Recipe = Read(v, t, ctx);
        return a;
    }

    private static RefTarget OneReference(JsonElement v, Type want, ValueContext ctx)
    {
        if (v.ValueKind == JsonValueKind.Null) return RefTarget.Null;
        if (v.ValueKind != JsonValueKind.String) throw ctx.Fail($"expected a reference \"#id\" or \"#id/Type\", got {SceneReader.Kind(v)}");
        if (ctx.Reader is null) throw ctx.Fail("references can only be set on component fields, not inside nested values");
        return ctx.Reader.Reference(v.GetString()!, want, ctx);
    }

    public static object? Convert(JsonElement v, Type t, ValueContext ctx) => Read(v, t, ctx).Make();

    /// <summary>A value as a recipe a cached plan can hand to every build (see <see cref="ValueRecipe"/>).</summary>
    public static ValueRecipe Read(JsonElement v, Type t, ValueContext ctx)
    {
        var scalar = Scalar(v, t, ctx, out bool known);
        if (known) return ValueRecipe.Of(scalar);

        var element = ElementOf(t);
        if (element is not null)
        {
            if (v.ValueKind == JsonValueKind.Null) return ValueRecipe.Null;
            if (v.ValueKind != JsonValueKind.Array) throw ctx.Fail($"expected a list, got {SceneReader.Kind(v)}");
            if (IsReference(element)) throw ctx.Fail("references can only be set on component fields, not inside nested values");
            var items = new ValueRecipe[v.GetArrayLength()];
            int i = 0;
            foreach (var item in v.EnumerateArray()) { items[i] = Read(item, element, ctx.Item(i)); i++; }
            return t.IsArray ? ValueRecipe.Array(element, items) : ValueRecipe.List(t, items);
        }

        if (IsPlainData(t))
        {
            if (v.ValueKind == JsonValueKind.Null) return ValueRecipe.Null;
            if (v.ValueKind != JsonValueKind.Object) throw ctx.Fail($"expected an object {{ ... }} of {t.Name} fields, got {SceneReader.Kind(v)}");
            // Set once here on a throwaway instance, so a member that refuses its value is an error at read time.
            var create = SceneBindings.MakerOf(t);
            var probe = create();
            var map = FieldMap.For(t);
            var slots = new List<FieldSlot>();
            var members = new List<ValueRecipe>();
            foreach (var p in v.EnumerateObject())
            {
                if (!map.TryGet(p.Name, out var slot))
                    throw ctx.Fail($"unknown field '{p.Name}' on {t.Name}{SceneReader.Hint(p.Name, map.Names)}");
                var inner = ctx.Member(p.Name);
                var member = Read(p.Value, slot.Type, inner);
                try { slot.Set(probe, member.Make()); }
                catch (Exception e) when (e is System.Reflection.TargetInvocationException or ArgumentException or InvalidOperationException)
                {
                    throw inner.Fail($"the value was refused: {(e.InnerException ?? e).Message}");
                }
                slots.Add(slot);
                members.Add(member);
            }
            return ValueRecipe.Data(create, slots.ToArray(), members.ToArray());
        }

        if (IsReference(t)) throw ctx.Fail("references can only be set on component fields, not inside nested values");
        throw ctx.Fail($"a field of type {t.Name} cannot be set from a file");
    }

    /// <summary>Numbers, vectors, colours, enums and strings: values a field copies, so one box serves every build.
    /// <paramref name="known"/> is false for any other type.</summary>
    private static object? Scalar(JsonElement v, Type t, ValueContext ctx, out bool known)
    {
        known = true;
        if (t == typeof(float)) return (float)Number(v, ctx, float.MaxValue);
        if (t == typeof(int))
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
            throw ctx.Fail($"expected a whole number, got {SceneReader.Kind(v)}");
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            throw ctx.Fail($"expected true or false, got {SceneReader.Kind(v)}");
        }
        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            throw ctx.Fail($"expected a string, got {SceneReader.Kind(v)}");
        }
        if (t == typeof(double)) return Number(v, ctx, double.MaxValue);
        if (t == typeof(long))
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l)) return l;
            throw ctx.Fail($"expected a whole number, got {SceneReader.Kind(v)}");
        }
        if (t == typeof(Vector2)) { var n = Numbers(v, 2, 2, ctx, "[x, y]"); return new Vector2(n[0], n[1]); }
        if (t == typeof(Vector3))
        {
            if (TryVector3(v, out var fast)) return fast;
            var n = Numbers(v, 3, 3, ctx, "[x, y, z]");
            return new Vector3(n[0], n[1], n[2]);
        }
        if (t == typeof(Vector4)) { var n = Numbers(v, 4, 4, ctx, "[x, y, z, w]"); return new Vector4(n[0], n[1], n[2], n[3]); }
        if (t == typeof(Quaternion)) { var n = Numbers(v, 3, 3, ctx, "Euler degrees [x, y, z]"); return EulerMath.FromEuler(n[0], n[1], n[2]); }
        if (t == typeof(Color)) return ReadColor(v, ctx);
        if (t.IsEnum) return ReadEnum(v, t, ctx);
        known = false;
        return null;
    }

    /// <summary>A class of plain data a file can spell out: concrete, with a public parameterless constructor.</summary>
    internal static bool IsPlainData(Type t) =>
        t.IsClass && !t.IsAbstract && t != typeof(string) && !typeof(Delegate).IsAssignableFrom(t)
        && !IsReference(t) && (SceneBindings.Creator(t) is not null || t.GetConstructor(Type.EmptyTypes) is not null);

    private static double Number(JsonElement v, ValueContext ctx, double max)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= max) return d;
        throw ctx.Fail(v.ValueKind == JsonValueKind.Number ? $"the number {v.GetRawText()} is out of range" : $"expected a number, got {SceneReader.Kind(v)}");
    }

    /// <summary>The common case of a vector, read without a list in between: three numbers in float range.
    /// False for anything else, which the full reading then reports.</summary>
    internal static bool TryVector3(JsonElement v, out Vector3 value)
    {
        value = default;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) return false;
        Span<float> n = stackalloc float[3];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
            n[i++] = (float)d;
        }
        value = new Vector3(n[0], n[1], n[2]);
        return true;
    }

    private static float[] Numbers(JsonElement v, int min, int max, ValueContext ctx, string shape)
    {
        int n = v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : -1;
        if (n < min || n > max) throw ctx.Fail($"expected {shape}, got {SceneReader.Kind(v)}{(n >= 0 ? $" of {n}" : "")}");
        var result = new float[n];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw ctx.Fail($"expected {shape} of numbers, item {i} is {SceneReader.Kind(item)}");
            result[i++] = (float)Number(item, ctx, float.MaxValue);
        }
        return result;
    }

    private static Color ReadColor(JsonElement v, ValueContext ctx)
    {
        const string shape = "a colour [r, g, b], [r, g, b, a] or \"#RRGGBB\" / \"#RRGGBBAA\"";
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            if (s.Length is 7 or 9 && s[0] == '#' && TryHex(s.AsSpan(1), out var hex))
            {
                if (s.Length == 7) hex = (hex << 8) | 0xFF;
                return new Color((hex >> 24 & 0xFF) / 255f, (hex >> 16 & 0xFF) / 255f, (hex >> 8 & 0xFF) / 255f, (hex & 0xFF) / 255f);
            }
            throw ctx.Fail($"expected {shape}, got {SceneReader.Kind(v)}");
        }
        if (v.ValueKind != JsonValueKind.Array) throw ctx.Fail($"expected {shape}, got {SceneReader.Kind(v)}");
        var n = Numbers(v, 3, 4, ctx, shape);
        return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
    }

    /// <summary>Hex digits (either case, nothing else) as a number. By hand: the library's number parsing sets up
    /// culture and format data on first use, milliseconds of a first load for one colour.</summary>
    internal static bool TryHex(ReadOnlySpan<char> digits, out uint value)
    {
        value = 0;
        if (digits.Length is 0 or > 8) return false;
        foreach (char c in digits)
        {
            uint d = c is >= '0' and <= '9' ? (uint)(c - '0')
                : c is >= 'a' and <= 'f' ? (uint)(c - 'a' + 10)
                : c is >= 'A' and <= 'F' ? (uint)(c - 'A' + 10)
                : uint.MaxValue;
            if (d == uint.MaxValue) return false;
            value = value << 4 | d;
        }
        return true;
    }

    private static object ReadEnum(JsonElement v, Type t, ValueContext ctx)
    {
        bool compiled = SceneBindings.TryEnum(t, out var names, out var values);
        if (!compiled) names = Enum.GetNames(t);
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // By name only: a number would silently pick whatever value happens to have it.
            int at = Array.IndexOf(names, s);
            if (at >= 0) return compiled ? values[at] : Enum.Parse(t, s);
            throw ctx.Fail($"'{s}' is not a {t.Name}{SceneReader.Hint(s, names)} (one of {string.Join(", ", names)})");
        }
        throw ctx.Fail($"expected the name of a {t.Name} (one of {string.Join(", ", names)}), got {SceneReader.Kind(v)}");
    }
}
