using System.Numerics;
using Raylib_cs;
using Shadowline.Desktop.Rendering;
using Shadowline.Engine;

namespace Shadowline.Desktop.Tests;

/// <summary>The handedness and matrix-order conversions, checked without a window.</summary>
public class ViewMathTests
{
    private static Matrix4x4 ViewProjection(Vector3 eye, Quaternion rot) =>
        ViewMath.View(eye, rot) * ViewMath.Perspective(60, 1080f / 1920f, 0.1f, 100f);

    public static TheoryData<string, float, float, float, float, int, int> Points => new()
    {
        // camera yaw (deg), world point, expected sign of screen x, of screen y
        { "ahead is centred", 0, 0, 0, 6, 0, 0 },
        { "+X is right", 0, 1, 0, 6, 1, 0 },
        { "-X is left", 0, -1, 0, 6, -1, 0 },
        { "+Y is up", 0, 0, 1, 6, 0, 1 },
        // A positive yaw turns +Z toward +X: looking along +X, the camera's right is -Z.
        { "yawed 90, -Z is right", 90, 6, 0, -1, 1, 0 },
        { "yawed 90, +Z is left", 90, 6, 0, 1, -1, 0 },
        { "yawed 180, -X is right", 180, -1, 0, -6, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Points_land_on_the_side_a_left_handed_world_puts_them(string why, float yaw, float x, float y, float z, int sx, int sy)
    {
        var vp = ViewProjection(Vector3.Zero, EulerMath.FromEuler(0, yaw, 0));
        Assert.True(ViewMath.Project(new Vector3(x, y, z), vp, out var ndc), why);
        Assert.True(Math.Sign(MathF.Round(ndc.X, 4)) == sx && Math.Sign(MathF.Round(ndc.Y, 4)) == sy, $"{why}: ndc {ndc}");
    }

    [Fact]
    public void A_positive_pitch_looks_down()
    {
        var vp = ViewProjection(Vector3.Zero, EulerMath.FromEuler(30, 0, 0));
        Assert.True(ViewMath.Project(new Vector3(0, -3.46f, 6), vp, out var ndc));
        Assert.InRange(ndc.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Points_behind_the_camera_are_rejected_and_depth_runs_near_to_far()
    {
        var vp = ViewProjection(new Vector3(0, 0, 5), Quaternion.Identity);
        Assert.False(ViewMath.Project(new Vector3(0, 0, 4), vp, out _));
        ViewMath.Project(new Vector3(0, 0, 5.1f), vp, out var near);
        ViewMath.Project(new Vector3(0, 0, 105f), vp, out var far);
        Assert.Equal(-1f, near.Z, 3);
        Assert.Equal(1f, far.Z, 3);
    }

    [Fact]
    public void Raylib_reads_the_transposed_matrix_as_the_same_transform()
    {
        var m = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(5, 6, 7);
        var p = new Vector3(1, -2, 3);
        var expected = Vector3.Transform(p, m);
        var viaRaylib = Raymath.Vector3Transform(p, ViewMath.ToRaylib(m));
        Assert.True(Vector3.Distance(expected, viaRaylib) < 1e-4f, $"{expected} vs {viaRaylib}");
        Assert.Equal(Raymath.MatrixTranslate(5, 6, 7), ViewMath.ToRaylib(Matrix4x4.CreateTranslation(5, 6, 7)));
        // Raylib composes model × view × projection with its own multiply; it must agree with ours.
        var a = Matrix4x4.CreateTranslation(1, 0, 0);
        var b = Matrix4x4.CreateRotationY(0.7f);
        Assert.Equal(ViewMath.ToRaylib(a * b), Raymath.MatrixMultiply(ViewMath.ToRaylib(a), ViewMath.ToRaylib(b)));
    }

    [Fact]
    public void Front_faces_of_built_in_shapes_wind_clockwise_on_screen()
    {
        // The renderer culls counter-clockwise triangles; a quad facing the camera must survive that.
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        var quad = PrimitiveMeshes.Quad();
        var model = Matrix4x4.CreateTranslation(0, 0, 5);
        for (int t = 0; t < quad.triangles.Length; t += 3)
        {
            var s = new Vector2[3];
            for (int k = 0; k < 3; k++)
            {
                ViewMath.Project(Vector3.Transform(quad.vertices[quad.triangles[t + k]], model), vp, out var ndc);
                s[k] = new Vector2(ndc.X, ndc.Y);
            }
            float signedArea = (s[1].X - s[0].X) * (s[2].Y - s[0].Y) - (s[2].X - s[0].X) * (s[1].Y - s[0].Y);
            Assert.True(signedArea < 0, "counter-clockwise on screen, so it would be culled");
        }
    }
}

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exact portrait
    [InlineData(1920, 1080, 656.25f, 0, 607.5f, 1080)] // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // too tall: bars top and bottom
    public void The_frame_fits_centred(float ww, float wh, float x, float y, float w, float h)
    {
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(ww, wh, 1080, 1920));
    }

    [Theory]
    [InlineData(960, 540, 540, 960)]     // window centre is the frame centre
    [InlineData(656.25f, 0, 0, 0)]       // the frame's top-left corner
    [InlineData(100, 1200, 0, 1920)]     // on the left bar and below the window: clamped to the corner
    [InlineData(1263.75f, 1080, 1080, 1920)]
    public void Window_pixels_map_to_the_reference_space(float px, float py, float rx, float ry)
    {
        var box = Letterbox.Fit(1920, 1080, 1080, 1920);
        var r = box.ToReference(new Vector2(px, py));
        Assert.Equal(rx, r.X, 2);
        Assert.Equal(ry, r.Y, 2);
    }
}

public class CameraShakeTests
{
    [Fact]
    public void A_vibration_jitters_the_eye_briefly_and_within_its_amplitude()
    {
        var shake = new WorldRenderer.CameraShake();
        Assert.Equal(Vector3.Zero, shake.Advance(1 / 60f));
        shake.Start();
        float moved = 0;
        int frames = 0;
        while (shake.Active)
        {
            var o = shake.Advance(1 / 60f);
            Assert.Equal(0, o.Z); // across the view, never into it
            Assert.True(o.Length() <= WorldRenderer.CameraShake.Amplitude * 1.5f);
            moved = MathF.Max(moved, o.Length());
            frames++;
        }
        Assert.InRange(frames, 14, 16); // about a quarter of a second
        Assert.True(moved > WorldRenderer.CameraShake.Amplitude * 0.3f);
        Assert.Equal(Vector3.Zero, shake.Advance(1 / 60f));
    }
}
