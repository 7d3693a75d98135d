/*
 * Checks the game's scene binding table in three ways: the source file matches what the writer
 * produces now, members are set as reflection sets them, and components come from the table's own
 * creators. The shared checks do the comparing, fed from GameComponents.Types.
 */
using System.Reflection;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Content;

/// <summary>The game's written table of scene types and members: current, complete, and setting what reflection sets.</summary>
public class SceneBindingsTests
{
    private static readonly Assembly Game = typeof(GameComponents).Assembly;

    public static TheoryData<Type> TableTypes() => SceneBindingChecks.TableTypes(Game, GameComponents.Types);

    [Fact]
    public void SceneBindings_the_written_game_table_is_current() =>
        SceneBindingChecks.FileIsCurrent("src/Game/GameSceneBindings.cs",
            SceneBindingWriter.Write("Shadowline.Game", "GameSceneBindings", Game, GameComponents.Types));

    [Theory]
    [MemberData(nameof(TableTypes))]
    public void SceneBindings_every_member_is_set_as_reflection_sets_it(Type type)
    {
        SceneBindings.Use();
        GameComponents.CreateRegistry(); // adds the game's table
        SceneBindingChecks.SetsWhatReflectionSets(type);
    }

    [Fact]
    public void SceneBindings_every_game_component_is_made_by_its_compiled_constructor()
    {
        SceneBindings.Use();
        GameComponents.CreateRegistry();
        // A type without a creator gives null here and fails the assertion, and IsType accepts the
        // exact type only, not a subclass.
        foreach (var t in GameComponents.Types)
            Assert.IsType(t, SceneBindings.Creator(t)?.Invoke());
    }
}
