/*
 * Tests the geometry of danger outlines, the contrast arithmetic and the rims command that reports
 * on them. Fan builds a cone mesh, DangerOutline.Band makes a rim from it, and Covers asks whether
 * a ground point lies under that rim. Other tests check how a model matrix grows by a rim's width,
 * and how RimContrast.Compare sorts pixels by comparing a picture with the outline to one without.
 * The last test starts the app itself and needs a display.
 */
using System.Numerics;
using Shadowline.Desktop.Rendering;
using Shadowline.Engine;
using EColor = Shadowline.Engine.Color;

namespace Shadowline.Desktop.Tests;

/// <summary>The outline's shapes (a view cone's band, which danger shapes count as flat) and the contrast measure.</summary>
public class DangerOutlineTests
{
    private const float Radius = 9f, Half = 20f, Width = 0.3f;

    /// <summary>A fan like a watcher's cone: separate triangles from the apex, opening ±20° about +Z.</summary>
    private static Mesh Fan(int segments = 14)
    {
        // No vertex is shared: each segment adds its own apex and two arc points. Neighbouring
        // triangles therefore meet only by position, and Band has to recognise their common edges
        // without matching indices.
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            // Angles here are measured from +X, so 90 is +Z and the fan runs from 70 to 110
            // degrees. With 14 segments each spans 40 / 14, about 2.86 degrees; the first goes
            // from 70 to about 72.86.
            float a0 = (90f - Half + 2 * Half * s / segments) * MathF.PI / 180f, a1 = (90f - Half + 2 * Half * (s + 1) / segments) * MathF.PI / 180f;
            int i = verts.Count;
            verts.Add(Vector3.Zero);
            verts.Add(new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * Radius);
            verts.Add(new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * Radius);
            tris.AddRange([i, i + 2, i + 1]);
        }
        return new Mesh { vertices = verts.ToArray(), triangles = tris.ToArray() };
    }

    /// <summary>
    /// Looks at the mesh from above, dropping Y, and reports whether any triangle contains the
    /// point.
    /// </summary>
    private static bool Covers(Mesh band, Vector3 p)
    {
        var v = band.vertices;
        var t = band.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector2 a = new(v[t[i]].X, v[t[i]].Z), b = new(v[t[i + 1]].X, v[t[i + 1]].Z), c = new(v[t[i + 2]].X, v[t[i + 2]].Z), q = new(p.X, p.Z);
            float d1 = Cross(b - a, q - a), d2 = Cross(c - b, q - b), d3 = Cross(a - c, q - c);
            // The three cross products share a sign when the point is inside, whichever way the
            // triangle winds. Zero counts as neither sign, so a point exactly on an edge is
            // covered.
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Measured from +Z towards +X, unlike the angles in Fan, so Dir(20) and Dir(-20) point along
    /// the fan's two sides.
    /// </summary>
    private static Vector3 Dir(float degreesFromZ) => new(MathF.Sin(degreesFromZ * MathF.PI / 180f), 0, MathF.Cos(degreesFromZ * MathF.PI / 180f));

    public static TheoryData<string, Vector3, bool> ConePoints()
    {
        // Dir(20) is about (0.34, 0, 0.94); swapping X and Z and negating the new Z gives (0.94,
        // 0, -0.34), at right angles to the side and away from the fan. The -X side uses its
        // mirror image.
        var sideOut = Vector3.Normalize(new Vector3(Dir(Half).Z, 0, -Dir(Half).X)); // outward from the +X side
        return new()
        {
            { "just past the far arc", Dir(0) * (Radius + Width / 2), true },
            { "just past the arc near its corner", Dir(Half - 1) * (Radius + Width / 2), true },
            { "beside the +X side, halfway out", Dir(Half) * (Radius / 2) + sideOut * (Width / 2), true },
            { "beside the -X side, halfway out", Dir(-Half) * (Radius / 2) + new Vector3(-sideOut.X, 0, sideOut.Z) * (Width / 2), true },
            { "just behind the tip", -Dir(0) * (Width / 2), true },
            { "round the arc's corner", Dir(Half) * Radius + Vector3.Normalize(Dir(Half) + sideOut) * (Width / 2), true },
            { "inside the fan, near the arc", Dir(0) * (Radius - Width / 2), false },
            { "inside the fan, near a side", Dir(Half - 2) * (Radius / 2), false },
            { "beyond the band", Dir(0) * (Radius + Width * 1.5f), false },
            { "beyond the band behind the tip", -Dir(0) * (Width * 1.5f), false },
        };
    }

    [Theory]
    [MemberData(nameof(ConePoints))]
    public void A_view_cones_band_runs_round_its_arc_sides_and_tip_outside_the_fan(string where, Vector3 point, bool covered)
    {
        // The points sit half a width or one and a half widths from the fan's edge, so a band that
        // is too narrow, too wide or on the wrong side fails a case.
        var band = DangerOutline.Band(Fan(), Width);
        Assert.True(Covers(band, point) == covered, $"{where} ({point}): covered {!covered}, expected {covered}");
    }

    [Fact]
    public void A_fan_of_separate_triangles_gets_no_band_along_its_inner_seams()
    {
        // Points on the seams between the fan's triangles lie inside the fan, where no rim may show.
        var band = DangerOutline.Band(Fan(), Width);
        // Only seams 1 to 13 are inner ones; 0 and 14 are the fan's outer sides, which do get a
        // band. Seam 7 points straight along +Z.
        for (int s = 1; s < 14; s++)
        {
            var seam = Dir(-Half + 2 * Half * s / 14f);
            Assert.False(Covers(band, seam * (Radius * 0.6f)), $"seam {s} is rimmed");
        }
        Assert.True(DangerOutline.IsFlat(Fan()));
    }

    [Theory]
    [InlineData("a guard's touch ring", PrimitiveShape.Cylinder, 1.6f, 0.01f, 1.6f, true)]
    [InlineData("a patrol stripe", PrimitiveShape.Cube, 14f, 0.02f, 1.6f, true)]
    [InlineData("a laser bar, mirrored", PrimitiveShape.Cube, -3.5f, 0.08f, 0.16f, false)]
    [InlineData("a laser beam's core", PrimitiveShape.Cube, 0.3f, 0.3f, 6f, false)]
    public void Floor_marks_grow_flat_and_bars_get_a_shell(string what, PrimitiveShape shape, float sx, float sy, float sz, bool flat)
    {
        // The turn and the move are there to show that flatness and growth depend on the model's
        // own axes, not on the world's.
        var model = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(2, 1, 3);
        Assert.True(DangerOutline.IsFlat(shape, model) == flat, what);
        // Flat marks grow only across the ground and keep their height; bars grow along Y as well.
        // A null result would throw here and fail the test.
        var grown = DangerOutline.Grown(model, 0.1f, alongY: !flat)!.Value;
        // Each side moves out by the width in the world, whatever the scale.
        Assert.Equal(MathF.Abs(sx) + 0.2f, DangerOutline.Axis(grown, 0), 3);
        // Growth is 0.1 on each side, so 0.2 in total. The mirrored bar of -3.5 must measure 3.7:
        // the width is added to the length's magnitude, not to the signed scale. The stripe stays
        // 0.02 high.
        Assert.Equal(flat ? sy : sy + 0.2f, DangerOutline.Axis(grown, 1), 3);
        Assert.Equal(sz + 0.2f, DangerOutline.Axis(grown, 2), 3);
    }

    [Theory]
    [InlineData(0, 0, 0, 255, 255, 255, 21.0)]
    [InlineData(128, 128, 128, 128, 128, 128, 1.0)]
    [InlineData(255, 255, 255, 118, 118, 118, 4.54)] // the usual grey that just passes 4.5:1 on white
    public void Contrast_follows_relative_luminance(int r1, int g1, int b1, int r2, int g2, int b2, double expected)
    {
        // Black against white is the upper end of the scale, (1 + 0.05) / (0 + 0.05) = 21, and
        // equal colours give 1.
        double c = DangerOutline.Contrast(DangerOutline.Luminance(r1, g1, b1), DangerOutline.Luminance(r2, g2, b2));
        Assert.Equal(expected, c, 2);
    }

    [Fact]
    public void The_measure_finds_each_rim_by_its_colour_over_the_ground_and_ignores_fill_and_unchanged_pixels()
    {
        static byte[] Px(float r, float g, float b) => [(byte)MathF.Round(r), (byte)MathF.Round(g), (byte)MathF.Round(b), 255];
        // Blends the rim colour over a grey ground by its alpha, giving the pixel a drawn rim
        // leaves behind. Taking the colours from WorldRenderer keeps the test in step when they
        // change.
        static byte[] Rim(EColor rim, int ground) => Px(
            rim.r * rim.a * 255 + (1 - rim.a) * ground, rim.g * rim.a * 255 + (1 - rim.a) * ground, rim.b * rim.a * 255 + (1 - rim.a) * ground);
        const int Light = 200, Dark = 30;
        // Pixels: dark rim on a light floor, light rim on a dark floor, light rim on a light floor,
        // red fill, and floor the subject does not touch.
        byte[] with = [.. Rim(WorldRenderer.DarkRim, Light), .. Rim(WorldRenderer.LightRim, Dark), .. Rim(WorldRenderer.LightRim, Light), .. Px(230, 40, 50), .. Px(Light, Light, Light)];
        // Pixels are paired by position, so this must keep the order above: each entry is the
        // floor under the matching pixel. Only the last pair is equal.
        byte[] without = [.. Px(Light, Light, Light), .. Px(Dark, Dark, Dark), .. Px(Light, Light, Light), .. Px(Light, Light, Light), .. Px(Light, Light, Light)];

        var m = RimContrast.Compare(with, without);

        Assert.Equal(1, m.Dark.Pixels);
        // Two light pixels and one dark out of five: the fill differs from its floor but matches
        // neither rim colour, so it must not be counted.
        Assert.Equal(2, m.Light.Pixels);
        Assert.True(m.Dark.Median > 10, $"dark rim on a light floor: {m.Dark}");
        // The light rim stands out over the dark floor and hardly at all over the light one.
        Assert.True(m.Light.Median > 10 && m.Light.Low < 2, $"light rim: {m.Light}");
        // The outline scores as its better rim, so one that vanishes into the floor does not drag
        // the result down.
        Assert.Equal(Math.Max(m.Dark.Median, m.Light.Median), m.Outline);
    }

    [SkippableFact]
    public void The_rims_command_measures_every_kind_in_both_palettes_and_all_clear_three_to_one()
    {
        Skip.If(DesktopApp.DisplayProblem() is not null, "no display (DISPLAY unset): run the tests under xvfb-run -a to open real windows");
        var dir = AppProcess.TempDir();
        var r = AppProcess.Run(["rims", "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}{r.Stdout}");
        // Keeps only the result lines, so other output from the command does not upset the count.
        var lines = r.Stdout.Split('\n').Where(l => l.StartsWith("rims: ", StringComparison.Ordinal) && l.Contains("outline")).ToArray();
        // One line per subject and palette, hence twice the number of subjects.
        Assert.Equal(RimContrast.Subjects.Length * 2, lines.Length);
        Assert.All(lines, l => Assert.Contains(" ok;", l));
        foreach (var s in RimContrast.Subjects)
        {
            // The opening bracket after the name stops a subject whose name begins with another's
            // from matching in its place.
            Assert.Contains(lines, l => l.StartsWith($"rims: {s.Thing} (", StringComparison.Ordinal) && l.Contains("), default:"));
            Assert.Contains(lines, l => l.StartsWith($"rims: {s.Thing} (", StringComparison.Ordinal) && l.Contains("), red-green safe:"));
        }
        Assert.True(File.Exists(Path.Combine(dir, "rims", "laser-bar-safe.png")));
    }
}
