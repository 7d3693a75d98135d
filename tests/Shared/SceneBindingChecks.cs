using System.Collections;
using System.Numerics;
using System.Reflection;
using Shadowline.Engine;
using Xunit;

namespace Shadowline.Tests.Shared;

/// <summary>
/// Checks a written scene-bindings table against reflection: the file is what the writer writes today
/// (written anew with SHADOWLINE_WRITE_BINDINGS=1), and every member a file may set is set through the
/// table exactly as the reflected member would set it.
/// </summary>
public static class SceneBindingChecks
{
    public const string WriteVariable = "SHADOWLINE_WRITE_BINDINGS";

    /// <summary>The types a table of <paramref name="assembly"/> covers, for a theory over each.</summary>
    public static TheoryData<Type> TableTypes(Assembly assembly, IEnumerable<Type> components)
    {
        var data = new TheoryData<Type>();
        foreach (var t in SceneBindingWriter.Reach(assembly, components).Types) data.Add(t);
        return data;
    }

    /// <summary>The written table at <paramref name="relativePath"/> (from the repository root) is current.</summary>
    public static void FileIsCurrent(string relativePath, string written)
    {
        var repo = Path.GetDirectoryName(ContentPaths.Find())!;
        var path = Path.Combine(repo, relativePath);
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1") File.WriteAllText(path, written);
        var onDisk = File.Exists(path) ? File.ReadAllText(path).ReplaceLineEndings("\n") : "";
        Assert.True(onDisk == written,
            $"{relativePath} is out of date with the types scene files use: run {WriteVariable}=1 dotnet test --filter SceneBindings");
    }

    /// <summary>For each member a file may set on <paramref name="type"/>: the table has it (unless its code
    /// cannot reach it), with the member's type, and setting a value through it leaves the instance as
    /// setting it by reflection does.</summary>
    public static void SetsWhatReflectionSets(Type type)
    {
        var reflected = FieldMap.Reflected(type);
        SceneBindings.Use();
        var compiled = FieldMap.Compiled(type);
        var create = SceneBindings.Creator(type);
        if (typeof(Component).IsAssignableFrom(type))
            Assert.Equal((int)MomentTable.Reflect(type), SceneBindings.MomentsOf(type));
        Assert.True(create is not null || type.IsAbstract, $"{type.Name} has no compiled constructor");
        foreach (var name in reflected.Names)
        {
            Assert.True(reflected.TryGet(name, out var expected), name);
            Assert.True(compiled.TryGet(name, out var slot), $"{type.Name}.{name} is not found at all");
            Assert.Equal(expected.Type, slot.Type);
            if (slot.Member is not null)
            {
                // Left to reflection: only members the table's code cannot assign.
                var m = slot.Member;
                bool unreachable = m is FieldInfo { IsPrivate: true } or FieldInfo { IsFamily: true }
                    || (m is PropertyInfo p && p.SetMethod!.ReturnParameter.GetRequiredCustomModifiers().Length > 0);
                Assert.True(unreachable, $"{type.Name}.{name} is found by reflection: the written table is missing it");
                continue;
            }
            if (create is null) continue;
            var value = Sample(expected.Type);
            object a = create(), b = create();
            // A value the member refuses is refused the same way through the table.
            Assert.Equal(Fault(() => expected.Set(a, value)), Fault(() => slot.Set(b, value)));
            Assert.Equal(Read(expected.Member!, a), Read(expected.Member!, b));
        }
    }

    private static string? Fault(Action set)
    {
        try { set(); return null; }
        catch (TargetInvocationException e) { return $"{e.InnerException!.GetType().Name}: {e.InnerException.Message}"; }
    }

    private static object? Read(MemberInfo m, object o) => m switch
    {
        FieldInfo f => f.GetValue(o),
        PropertyInfo p => p.GetValue(o),
        _ => throw new InvalidOperationException(m.ToString()),
    };

    /// <summary>A value of the type that differs from its default, where one can be made; null otherwise.</summary>
    private static object? Sample(Type t)
    {
        if (t == typeof(float)) return 3.25f;
        if (t == typeof(double)) return 3.25;
        if (t == typeof(int)) return 7;
        if (t == typeof(long)) return 7L;
        if (t == typeof(bool)) return true;
        if (t == typeof(string)) return "sample";
        if (t == typeof(Vector2)) return new Vector2(1, 2);
        if (t == typeof(Vector3)) return new Vector3(1, 2, 3);
        if (t == typeof(Vector4)) return new Vector4(1, 2, 3, 4);
        if (t == typeof(Quaternion)) return Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0.125f);
        if (t == typeof(Color)) return new Color(0.25f, 0.5f, 0.75f, 1f);
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            return values.GetValue(values.Length - 1);
        }
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, 3);
        if (typeof(IList).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null) return Activator.CreateInstance(t);
        if (SceneBindings.Creator(t) is { } create) return create();
        if (t.IsValueType) return Activator.CreateInstance(t);
        return null;
    }
}
