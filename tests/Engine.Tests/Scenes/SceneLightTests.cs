/*
 * Checks that a light's fields arrive from a scene file and that its direction is normalised. The
 * first test goes through file, reader and World; the second sets the direction on a bare
 * SceneLight.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Scenes;

public class SceneLightTests
{
    [Fact]
    public void A_scene_file_sets_every_field_of_its_light()
    {
        using var content = Fixtures.Copy();
        content.Write("scenes/lit.json", """
            { "objects": [ { "id": "sun", "components": [ { "type": "SceneLight", "color": "#FF8040",
              "direction": [0, -2, 0], "skyColor": [0.1, 0.2, 0.3], "groundColor": [0.3, 0.2, 0.1], "shadowStrength": 0.4 } ] } ] }
            """);
        using var world = new World(new BuildList().Add("Lit", new SceneFileSource(content.Dir, "scenes/lit.json", Fixtures.Registry())));
        world.Scenes.LoadNow(0);

        var light = world.FindComponent<SceneLight>()!;
        Assert.Equal(new Color(1, 128 / 255f, 64 / 255f), light.color);
        Assert.Equal((new Color(0.1f, 0.2f, 0.3f), new Color(0.3f, 0.2f, 0.1f), 0.4f), (light.skyColor, light.groundColor, light.shadowStrength));
        // The file gives (0, -2, 0), so this also shows the length being brought to one.
        Assert.Equal(-Vector3.UnitY, light.NormalizedDirection);
    }

    public static TheoryData<Vector3, Vector3> Directions => new()
    {
        { new Vector3(3, 0, 4), new Vector3(0.6f, 0, 0.8f) },
        { Vector3.Zero, SceneLight.DefaultDirection },
        { new Vector3(float.NaN, -1, 0), SceneLight.DefaultDirection },
        { new Vector3(float.PositiveInfinity, -1, 0), SceneLight.DefaultDirection },
    };

    /// <summary>
    /// (3, 0, 4) has length 5 and becomes (0.6, 0, 0.8). Zero, NaN and infinite vectors have no
    /// usable length, so the default is expected. A NaN result fails too, since NaN is never less
    /// than the tolerance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Directions))]
    public void The_direction_is_used_at_length_one_and_one_that_points_nowhere_falls_back_to_the_default(Vector3 given, Vector3 used)
    {
        var d = new SceneLight { direction = given }.NormalizedDirection;
        Assert.True(Vector3.Distance(used, d) < 1e-6f, $"{given} gave {d}");
    }
}
