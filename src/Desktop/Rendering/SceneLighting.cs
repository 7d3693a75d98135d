using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Desktop.Rendering;

/// <summary>The light a frame is drawn with: the scene's first enabled <see cref="SceneLight"/>, else the defaults.</summary>
internal readonly record struct SceneLighting(Vector3 Direction, Vector3 Color, Vector3 Sky, Vector3 Ground, float ShadowStrength)
{
    public static readonly SceneLighting Default = From(null);

    /// <summary><paramref name="buffer"/> is the caller's, so finding the light allocates nothing.</summary>
    public static SceneLighting Of(World world, List<SceneLight> buffer)
    {
        buffer.Clear();
        world.FindComponents(buffer);
        foreach (var l in buffer)
            if (l.isActiveAndEnabled) { buffer.Clear(); return From(l); }
        buffer.Clear();
        return Default;
    }

    public static SceneLighting From(SceneLight? l) => l is null
        ? new(SceneLight.DefaultDirection, Rgb(SceneLight.DefaultColor), Rgb(SceneLight.DefaultSkyColor), Rgb(SceneLight.DefaultGroundColor), 1f)
        : new(l.NormalizedDirection, Rgb(l.color), Rgb(l.skyColor), Rgb(l.groundColor),
            float.IsFinite(l.shadowStrength) ? Math.Clamp(l.shadowStrength, 0f, 1f) : 1f);

    // Negative channels would subtract light; they are read as none.
    private static Vector3 Rgb(Engine.Color c) => Vector3.Max(new Vector3(c.r, c.g, c.b), Vector3.Zero);
}
