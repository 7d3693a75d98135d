using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// Which tessellation of a round built-in shape to draw: the coarsest whose outline strays from the
/// true circle by at most <see cref="MaxOutlineError"/> pixels at its size on screen. Far and small
/// shapes get fewer sides; near and large ones keep the finest mesh (software GL pays for every vertex).
/// </summary>
internal static class ShapeDetail
{
    /// <summary>How far, in frame pixels, a coarser outline may stray from the circle it stands for.</summary>
    public const float MaxOutlineError = 1f;

    // Per detail level, the on-screen radius up to which its outline stays within the error.
    private static readonly float[] MaxRadius = Radii();

    private static float[] Radii()
    {
        var r = new float[PrimitiveMeshes.DetailLevels];
        for (int d = 0; d < r.Length; d++)
            r[d] = d == 0 ? float.PositiveInfinity : MaxOutlineError / (1f - MathF.Cos(MathF.PI / PrimitiveMeshes.SegmentsAt(d)));
        return r;
    }

    /// <summary>
    /// True for a cylinder (scaled <paramref name="along"/> its axis, <paramref name="radius"/> round) flattened into a disc (a pit, a floor ring, a guard's touch ring) whose wall stands
    /// no taller on screen than <see cref="MaxOutlineError"/> as seen from <paramref name="eye"/>: its caps
    /// alone draw the same outline, and the wall's long slivers, each binned across many tiles, are left out.
    /// </summary>
    private static bool CapsOnly(PrimitiveShape shape, in Matrix4x4 model, float along, float radius, float depth, float focalPixels, Vector3 eye)
    {
        if (shape != PrimitiveShape.Cylinder) return false;
        // The built-in cylinder is 2 tall.
        float wall = 2f * along;
        if (!(wall < radius)) return false;
        float nearest = depth - radius - wall;
        var toShape = model.Translation - eye;
        if (!(nearest > 1e-3f) || toShape.LengthSquared() < 1e-12f) return false;
        // A wall seen from above is foreshortened by the sine of the angle between it and the line of sight.
        float sine = Vector3.Cross(new Vector3(model.M21, model.M22, model.M23) / along, Vector3.Normalize(toShape)).Length();
        return wall * sine * focalPixels / nearest <= MaxOutlineError;
    }

    /// <summary>How far a built-in shape is scaled across (the larger of X and Z) and along its length (Y).</summary>
    private static (float Across, float Along) Extent(in Matrix4x4 model) =>
        (MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), new Vector3(model.M31, model.M32, model.M33).Length()),
         new Vector3(model.M21, model.M22, model.M23).Length());

    public static bool IsRound(PrimitiveShape shape) => shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder;

    /// <summary>
    /// Half of the line a round shape is built around, from its centre: a cylinder's axis end to end, a capsule's
    /// between the centres of its rounded ends; zero for a sphere. The shape lies within <see cref="Radius"/> of that line.
    /// </summary>
    private static Vector3 HalfAxis(PrimitiveShape shape, in Matrix4x4 model) => shape switch
    {
        PrimitiveShape.Cylinder => new Vector3(model.M21, model.M22, model.M23), // 2 tall
        PrimitiveShape.Capsule => 0.5f * new Vector3(model.M21, model.M22, model.M23), // its ends' centres 1 apart
        _ => Vector3.Zero,
    };

    /// <summary>
    /// The radius that bounds a round shape's outline. Built-in shapes are 1 across, so the largest axis scale
    /// bounds it, except along a cylinder, whose length is straight (a post is as round as a coin of its thickness).
    /// </summary>
    private static float Radius(PrimitiveShape shape, (float Across, float Along) extent) =>
        0.5f * (shape == PrimitiveShape.Cylinder ? extent.Across : MathF.Max(extent.Across, extent.Along));

    /// <summary>
    /// How to draw a built-in shape whose centre lies <paramref name="depth"/> ahead of the eye at
    /// <paramref name="eye"/> in <paramref name="view"/>: its sides and rings, measured where its
    /// axis comes nearest within the view (see <see cref="Levels"/>), and whether its caps alone will do (see <see cref="CapsOnly"/>).
    /// </summary>
    public static (int Sides, int Rings, bool CapsOnly) Choose(PrimitiveShape shape, in Matrix4x4 model, float depth, in Frustum view, float focalPixels, Vector3 eye)
    {
        if (!IsRound(shape)) return (0, 0, false);
        var extent = Extent(model);
        float radius = Radius(shape, extent), axisDepth = depth;
        var half = HalfAxis(shape, model);
        if (half != Vector3.Zero)
        {
            var c = model.Translation;
            float nearest = view.NearestDepth(c - half, c + half, radius);
            if (float.IsFinite(nearest)) axisDepth = nearest;
        }
        var (sides, rings) = Levels(shape, extent.Across, radius, axisDepth, focalPixels);
        return (sides, rings, CapsOnly(shape, model, extent.Along, radius, depth, focalPixels, eye));
    }

    /// <summary>
    /// The detail levels for a shape whose <see cref="HalfAxis"/> line comes nearest the eye, within the view, at
    /// <paramref name="axisDepth"/> ahead of it (its centre's depth for a sphere); <paramref name="focalPixels"/> is
    /// how many frame pixels one unit covers at a depth of one. The sides around the axis follow the girth; a
    /// sphere's or capsule's rings follow <see cref="Radius"/>, since their rounded ends stretch as far as the shape
    /// does along its axis (a cylinder's equal its sides).
    /// </summary>
    private static (int Sides, int Rings) Levels(PrimitiveShape shape, float across, float radius, float axisDepth, float focalPixels)
    {
        // Measured at its nearest point, so a shape the eye is close to or inside keeps the finest mesh.
        float nearest = axisDepth - radius;
        if (!(nearest > 1e-3f)) return (0, 0);
        float perUnit = focalPixels / nearest;
        int rings = Level(radius * perUnit);
        return (shape == PrimitiveShape.Cylinder ? rings : Level(0.5f * across * perUnit), rings);
    }

    /// <summary>The coarsest level whose outline stays within the error for a circle of this radius on screen.</summary>
    private static int Level(float pixels)
    {
        for (int d = PrimitiveMeshes.DetailLevels - 1; d > 0; d--)
            if (pixels <= MaxRadius[d]) return d;
        return 0;
    }
}
