/*
 * Compares the generated table of scene members with what reflection finds, so that the two ways
 * of setting a member cannot drift apart. EngineComponents supplies the types, from which the
 * writer and the checks work. One test compares the checked-in source with freshly written text,
 * and others compare setters, enum values and errors. A second class holds the hex colour reader
 * to the library's own parser.
 */
using System.Reflection;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Scenes;

/// <summary>The engine's written table of scene types and members: current, complete, and setting what reflection sets.</summary>
public class SceneBindingsTests
{
    private static readonly Assembly Engine = typeof(Component).Assembly;

    /// <summary>
    /// Names come from the registry, so a newly registered engine component is covered without a
    /// change here. It then fails the currency test until the table is written again.
    /// </summary>
    private static IEnumerable<Type> EngineComponents()
    {
        // Every object's transform, for its moments: it is made by the object, never by a file.
        yield return typeof(Transform);
        var registry = ComponentRegistry.WithEngineTypes();
        foreach (var name in registry.Names)
        {
            Assert.True(registry.TryGet(name, out var t));
            yield return t.Type;
        }
    }

    public static TheoryData<Type> TableTypes() => SceneBindingChecks.TableTypes(Engine, EngineComponents());

    [Fact]
    public void SceneBindings_the_written_engine_table_is_current() =>
        SceneBindingChecks.FileIsCurrent("src/Engine/Scenes/EngineSceneBindings.cs",
            SceneBindingWriter.Write("Shadowline.Engine", "EngineSceneBindings", Engine, EngineComponents()));

    [Theory]
    [MemberData(nameof(TableTypes))]
    public void SceneBindings_every_member_is_set_as_reflection_sets_it(Type type) => SceneBindingChecks.SetsWhatReflectionSets(type);

    [Fact]
    public void SceneBindings_enums_read_the_same_values_as_by_name()
    {
        SceneBindings.Use();
        foreach (var e in SceneBindingWriter.Reach(Engine, EngineComponents()).Enums)
        {
            Assert.True(SceneBindings.TryEnum(e, out var names, out var values), e.Name);
            Assert.Equal(Enum.GetNames(e), names);
            // Both lists are compared in order, because a value belongs to the name at the same
            // index.
            Assert.Equal(names.Select(n => Enum.Parse(e, n)), values);
        }
    }

    [Fact]
    public void SceneBindings_a_hidden_member_is_written_as_the_one_reflection_picks()
    {
        // Derived hides Level but inherits speed, so the expected casts differ: Level goes through
        // Derived and speed through Base. A cast to Base for Level would set the hidden property
        // instead.
        var text = SceneBindingWriter.Write("T", "T", typeof(FieldMapTests).Assembly, [typeof(FieldMapTests.Derived)]);
        var derived = "global::Shadowline.Engine.Tests.Scenes.FieldMapTests.Derived";
        var baseType = "global::Shadowline.Engine.Tests.Scenes.FieldMapTests.Base";
        Assert.Contains($"\"Level\" => new SceneMember(typeof(global::System.Int32), static (o, v) => (({derived})o).@Level = (global::System.Int32)v),", text);
        Assert.Contains($"\"speed\" => new SceneMember(typeof(global::System.Single), static (o, v) => (({baseType})o).@speed = (global::System.Single)v),", text);
        // Hidden by a read-only property, read-only, or private: not in the table (a private scene field is left to reflection).
        foreach (var absent in new[] { "\"Shown\"", "\"locked\"", "\"Secret\"", "\"_secret\"", "\"_wiring\"" }) Assert.DoesNotContain(absent, text);
    }

    [Fact]
    public void SceneBindings_a_refused_value_arrives_as_reflection_delivers_it()
    {
        SceneBindings.Use();
        // Both maps look up the same member, one through the table and one through reflection, so
        // any difference in the error comes from the route taken.
        Assert.True(FieldMap.Compiled(typeof(Mesh)).TryGet("triangles", out var compiled));
        Assert.True(FieldMap.Reflected(typeof(Mesh)).TryGet("triangles", out var reflected));
        Assert.Null(compiled.Member); // through the table
        // Reflection wraps an exception thrown by a setter in TargetInvocationException. The table
        // has to do the same, or callers that unwrap InnerException would behave differently on
        // each route.
        var viaTable = Assert.Throws<TargetInvocationException>(() => compiled.Set(new Mesh(), new int[2]));
        var viaReflection = Assert.Throws<TargetInvocationException>(() => reflected.Set(new Mesh(), new int[2]));
        Assert.IsType<ArgumentException>(viaTable.InnerException);
        Assert.Equal(viaReflection.InnerException!.Message, viaTable.InnerException!.Message);
    }
}

/// <summary>Colours written as hex read as the library's number parsing reads them.</summary>
public class HexColourTests
{
    [Theory]
    [InlineData("FF00AA")]
    [InlineData("ff00aa80")]
    [InlineData("00000000")]
    [InlineData("FFFFFFFF")]
    [InlineData("12aB9f")]
    [InlineData("GG0000")]
    [InlineData("0x1234")]
    [InlineData(" 12345")]
    [InlineData("12345 ")]
    [InlineData("+12345")]
    [InlineData("-12345")]
    [InlineData("1234g6")]
    [InlineData("")]
    [InlineData("123456789")]
    public void Hex_digits_parse_as_the_library_parses_them(string digits)
    {
        // The library is the reference, so no expected values are written out. This style accepts
        // neither spaces, signs nor a 0x prefix, and nine digits overflow 32 bits. "FF00AA" gives
        // 16711850.
        bool expected = uint.TryParse(digits, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var want);
        Assert.Equal(expected, ValueReader.TryHex(digits, out var got));
        // The number is compared only on success; after a refusal just the false result counts.
        if (expected) Assert.Equal(want, got);
    }
}
