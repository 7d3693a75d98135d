using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Shadowline.Engine;

/// <summary>
/// Writes the source of a <see cref="SceneBindings"/> table from what reflection finds: for each
/// component type, each plain-data type its members hold and each enum they name, the constructor and
/// every member a file may set, exactly as the reflected lookup resolves the name. Members the table's
/// code cannot reach (private scene fields, init-only properties) are left to reflection.
/// </summary>
internal static class SceneBindingWriter
{
    /// <summary>The source of a static class <paramref name="className"/> in <paramref name="ns"/> whose
    /// <c>AddAll</c> adds the tables of <paramref name="components"/> and of the plain-data types and enums
    /// they reach that <paramref name="assembly"/> declares.</summary>
    public static string Write(string ns, string className, Assembly assembly, IEnumerable<Type> components)
    {
        var (types, enums, lists) = Reach(assembly, components);
        var s = new StringBuilder();
        s.Append("// Written by the scene bindings test from the types' members; do not edit by hand.\n");
        s.Append("// After changing a type scene files use, run: SHADOWLINE_WRITE_BINDINGS=1 dotnet test --filter SceneBindings\n");
        s.Append("#nullable disable\n");
        s.Append("using Shadowline.Engine;\n\n");
        s.Append("namespace ").Append(ns).Append(";\n\n");
        s.Append("internal static class ").Append(className).Append("\n{\n");
        s.Append("    internal static void AddAll()\n    {\n");
        foreach (var t in types) WriteType(s, t, assembly);
        foreach (var e in enums) WriteEnum(s, e);
        foreach (var l in lists)
            s.Append("        SceneBindings.AddList(typeof(").Append(Name(l)).Append("), static () => new ").Append(Name(l)).Append("());\n");
        s.Append("    }\n}\n");
        return s.ToString();
    }

    /// <summary>The types a table covers, each once, ordered by name so the written file is stable.</summary>
    internal static (List<Type> Types, List<Type> Enums, List<Type> Lists) Reach(Assembly assembly, IEnumerable<Type> components)
    {
        var types = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        var enums = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        var lists = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        var pending = new Queue<Type>(components);
        while (pending.Count > 0)
        {
            var t = pending.Dequeue();
            if (t.Assembly != assembly || !Reachable(t, assembly) || !types.TryAdd(t.FullName!, t)) continue;
            var map = FieldMap.Reflected(t);
            foreach (var name in map.Names)
            {
                if (!map.TryGet(name, out var slot)) continue;
                var m = slot.Type;
                if (m.IsGenericType && m.GetGenericTypeDefinition() == typeof(List<>))
                {
                    if (Reachable(m, assembly)) lists.TryAdd(Name(m), m);
                    m = m.GetGenericArguments()[0];
                }
                else if (m.IsArray) m = m.GetElementType()!;
                if (m.IsEnum) { if (m.Assembly == assembly && Reachable(m, assembly)) enums.TryAdd(m.FullName!, m); }
                else if (ValueReader.IsPlainData(m)) pending.Enqueue(m);
            }
        }
        return (types.Values.ToList(), enums.Values.ToList(), lists.Values.ToList());
    }

    private static void WriteType(StringBuilder s, Type t, Assembly assembly)
    {
        var name = Name(t);
        s.Append("        SceneBindings.Add(typeof(").Append(name).Append("), ");
        var ctor = t.GetConstructor(Type.EmptyTypes);
        if (!t.IsAbstract && ctor is not null && Reachable(ctor, assembly)) s.Append("static () => new ").Append(name).Append("(), ");
        else s.Append("null, ");
        s.Append("static name => name switch\n        {\n");
        var map = FieldMap.Reflected(t);
        foreach (var member in map.Names.Order(StringComparer.Ordinal))
        {
            if (!map.TryGet(member, out var slot) || !Writable(slot.Member!, assembly)) continue;
            var owner = Name(slot.Member!.DeclaringType!);
            var type = Name(slot.Type);
            s.Append("            \"").Append(member).Append("\" => new SceneMember(typeof(").Append(type).Append("), static (o, v) => ((")
                .Append(owner).Append(")o).@").Append(slot.Member.Name).Append(" = (").Append(type).Append(")v),\n");
        }
        s.Append("            _ => null,\n        }");
        if (typeof(Component).IsAssignableFrom(t)) s.Append(", ").Append((int)MomentTable.Reflect(t));
        s.Append(");\n");
    }

    private static void WriteEnum(StringBuilder s, Type e)
    {
        var name = Name(e);
        var names = Enum.GetNames(e);
        s.Append("        SceneBindings.AddEnum(typeof(").Append(name).Append("), [");
        s.Append(string.Join(", ", names.Select(n => $"\"{n}\"")));
        s.Append("], [");
        s.Append(string.Join(", ", names.Select(n => $"{name}.@{n}")));
        s.Append("]);\n");
    }

    /// <summary>Whether the table's code (in <paramref name="assembly"/>) can assign the member directly.</summary>
    private static bool Writable(MemberInfo m, Assembly assembly) => m switch
    {
        FieldInfo f => Reachable(f.DeclaringType!, assembly) && Reachable(f.FieldType, assembly)
            && (f.IsPublic || ((f.IsAssembly || f.IsFamilyOrAssembly) && f.DeclaringType!.Assembly == assembly)),
        PropertyInfo p => p.SetMethod is { } set && Reachable(p.DeclaringType!, assembly) && Reachable(p.PropertyType, assembly)
            && Reachable(set, assembly) && !set.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit)),
        _ => false,
    };

    private static bool Reachable(MethodBase m, Assembly assembly) =>
        m.IsPublic || ((m.IsAssembly || m.IsFamilyOrAssembly) && m.DeclaringType!.Assembly == assembly);

    /// <summary>Whether code in <paramref name="assembly"/> can name the type.</summary>
    private static bool Reachable(Type t, Assembly assembly)
    {
        if (t.IsArray || t.IsByRef || t.IsPointer) return Reachable(t.GetElementType()!, assembly);
        if (t.IsGenericParameter) return false;
        if (t.IsGenericType && !t.GetGenericArguments().All(a => Reachable(a, assembly))) return false;
        for (var d = t; d is not null; d = d.DeclaringType)
        {
            bool visible = d.IsNested
                ? d.IsNestedPublic || ((d.IsNestedAssembly || d.IsNestedFamORAssem) && d.Assembly == assembly)
                : d.IsPublic || (d.IsNotPublic && d.Assembly == assembly);
            if (!visible) return false;
        }
        return true;
    }

    /// <summary>The type as C# names it from any namespace.</summary>
    internal static string Name(Type t)
    {
        if (t.IsArray) return Name(t.GetElementType()!) + "[" + new string(',', t.GetArrayRank() - 1) + "]";
        var prefix = t.IsNested ? Name(t.DeclaringType!) + "." : "global::" + (t.Namespace is { } ns ? ns + "." : "");
        var plain = t.Name;
        int tick = plain.IndexOf('`');
        if (tick >= 0) plain = plain[..tick];
        if (!t.IsGenericType) return prefix + plain;
        // Arguments of the enclosing types come first in the list; a nested type names only its own.
        var args = t.GetGenericArguments();
        int own = t.IsNested ? args.Length - t.DeclaringType!.GetGenericArguments().Length : args.Length;
        return own == 0 ? prefix + plain : prefix + plain + "<" + string.Join(", ", args.Skip(args.Length - own).Select(Name)) + ">";
    }
}
