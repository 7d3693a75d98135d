using System.Numerics;
using Shadowline.Desktop.Rendering;
using Shadowline.Engine;

namespace Shadowline.Desktop.Tests;

/// <summary>
/// Contact shadows and the scene light, read from the pixels of the grounding cards
/// (<see cref="FixtureScenes.Grounding"/>): a cube on a floor, an opted-out cube and a flat slab,
/// once in the default light and once under a <see cref="SceneLight"/> of the card's own.
/// </summary>
[Collection("Window")]
public class GroundingWindowTests
{
    private static readonly Dictionary<string, Lazy<(AppProcess.Result Run, string Path)>> Shots = new()
    {
        ["grounding"] = Shot("grounding"),
        ["grounding-lit"] = Shot("grounding-lit"),
        ["marks"] = Shot("marks"),
    };

    private static Lazy<(AppProcess.Result, string)> Shot(string scene) => new(() =>
    {
        var path = Path.Combine(AppProcess.TempDir(), scene + ".png");
        return (AppProcess.Run(["--scene", scene, "--screenshot", path, "--frames", "2", "--data-dir", AppProcess.TempDir()]), path);
    });

    private static Png Card(string scene)
    {
        Skip.If(DesktopApp.DisplayProblem() is not null, "no display (DISPLAY unset): run the tests under xvfb-run -a to open real windows");
        var (run, path) = Shots[scene].Value;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}{run.Stdout}");
        return Png.Load(path);
    }

    private static (int R, int G, int B) At(Png png, Vector3 world)
    {
        var rot = EulerMath.FromEuler(FixtureScenes.GroundingEuler.X, FixtureScenes.GroundingEuler.Y, FixtureScenes.GroundingEuler.Z);
        var vp = ViewMath.View(FixtureScenes.GroundingEye, rot) * ViewMath.Perspective(FixtureScenes.GroundingFieldOfView, 1080f / 1920f, 0.1f, 500f);
        Assert.True(ViewMath.Project(world, vp, out var ndc), $"{world} is behind the camera");
        int x = (int)((ndc.X + 1) / 2 * 1080), y = (int)((1 - ndc.Y) / 2 * 1920);
        Assert.True(x >= 0 && x < png.Width && y >= 0 && y < png.Height, $"{world} is off the picture at ({x}, {y})");
        return png[x, y];
    }

    private static int Brightness((int R, int G, int B) c) => c.R + c.G + c.B;

    // Floor just beside each object (0.1 outside its footprint, on the side facing +X or -X), and open floor.
    private static readonly Vector3 OpenFloor = new(0, 0, 2.2f);
    private static Vector3 BesideStanding => FixtureScenes.StandingCubeAt with { X = FixtureScenes.StandingCubeAt.X + 0.6f, Y = 0 };
    private static Vector3 BesideUnshadowed => FixtureScenes.UnshadowedCubeAt with { X = FixtureScenes.UnshadowedCubeAt.X + 0.6f, Y = 0 };
    private static Vector3 BesideRug => FixtureScenes.RugAt with { X = FixtureScenes.RugAt.X - FixtureScenes.RugHalf - 0.1f, Y = 0 };

    [SkippableFact]
    public void The_floor_beside_a_standing_cube_is_darker_than_open_floor()
    {
        var png = Card("grounding");
        int open = Brightness(At(png, OpenFloor)), beside = Brightness(At(png, BesideStanding));
        Assert.True(beside < open - 30, $"beside the cube {At(png, BesideStanding)}, open floor {At(png, OpenFloor)}");
        // The patch is soft: a little further out it is lighter again, and it is gone well away.
        int further = Brightness(At(png, BesideStanding + new Vector3(0.25f, 0, 0)));
        int gone = Brightness(At(png, BesideStanding + new Vector3(0.7f, 0, 0)));
        Assert.InRange(further, beside + 1, open);
        Assert.InRange(gone, open - 3, open + 3);
        // The patch lies all round the cube: the other side is as dark.
        var otherSide = BesideStanding with { X = FixtureScenes.StandingCubeAt.X - 0.6f };
        Assert.True(Math.Abs(Brightness(At(png, otherSide)) - beside) <= 6, $"beside the cube {At(png, BesideStanding)}, on its other side {At(png, otherSide)}");
    }

    public static TheoryData<string, string> Unshadowed => new()
    {
        { "grounding", "opted-out cube" },
        { "grounding", "flat slab" },
        { "grounding-lit", "standing cube" }, // the light's shadow strength is 0
    };

    [SkippableTheory]
    [MemberData(nameof(Unshadowed))]
    public void Nothing_darkens_the_floor_where_no_shadow_is_cast(string scene, string what)
    {
        var png = Card(scene);
        var beside = what switch { "opted-out cube" => BesideUnshadowed, "flat slab" => BesideRug, _ => BesideStanding };
        var (b, o) = (At(png, beside), At(png, OpenFloor));
        Assert.True(Math.Abs(Brightness(b) - Brightness(o)) <= 6, $"beside the {what}: {b}, open floor: {o}");
    }

    // Top face (normal +Y) and front face (normal -Z, towards the camera) of the standing cube, lit as
    // colour × (ambient between ground and sky by the normal + sun × facing).
    public static TheoryData<string, string> Faces => new()
    {
        { "grounding", "top" }, { "grounding", "front" },
        { "grounding-lit", "top" }, { "grounding-lit", "front" },
    };

    [SkippableTheory]
    [MemberData(nameof(Faces))]
    public void A_face_is_lit_by_the_scenes_light_or_the_default_one(string scene, string face)
    {
        var png = Card(scene);
        bool lit = scene == "grounding-lit";
        var (sun, sky, ground, dir) = lit
            ? (FixtureScenes.LitSun, FixtureScenes.LitSky, FixtureScenes.LitGround, -Vector3.UnitY)
            : (SceneLight.DefaultColor, SceneLight.DefaultSkyColor, SceneLight.DefaultGroundColor, SceneLight.DefaultDirection);
        var (normal, point) = face == "top"
            ? (Vector3.UnitY, FixtureScenes.StandingCubeAt + new Vector3(0, 0.5f, 0))
            : (-Vector3.UnitZ, FixtureScenes.StandingCubeAt + new Vector3(0, 0.1f, -0.5f));
        float up = normal.Y * 0.5f + 0.5f, facing = MathF.Max(Vector3.Dot(normal, -dir), 0);
        var c = FixtureScenes.GroundingCubeColor;
        float Channel(float albedo, float s, float k, float g) => Math.Clamp(albedo * (g + (k - g) * up + s * facing), 0, 1) * 255;
        var expected = (R: Channel(c.r, sun.r, sky.r, ground.r), G: Channel(c.g, sun.g, sky.g, ground.g), B: Channel(c.b, sun.b, sky.b, ground.b));

        var got = At(png, point);
        Assert.True(Math.Abs(got.R - expected.R) < 6 && Math.Abs(got.G - expected.G) < 6 && Math.Abs(got.B - expected.B) < 6,
            $"{face} face in {scene}: expected {expected}, got {got}");
    }

    [SkippableFact]
    public void See_through_stripes_lying_exactly_on_a_painted_strip_show_over_it_rims_and_all()
    {
        var png = Card("marks");
        // The strip's top and each stripe's lie in one plane. Row by row through each stripe and its rims, the
        // stripe reads over the strip as it does over bare floor beside it: none of the strip pokes through.
        foreach (float z in FixtureScenes.MarkStripesAt)
            for (float dz = -1.0f; dz <= 1.0f; dz += 0.01f)
            {
                // Where a layer ends its thin side shows over the floor but not over the raised strip: not compared.
                if (MathF.Abs(MathF.Abs(dz) - 0.8f) < 0.04f || MathF.Abs(MathF.Abs(dz) - 0.88f) < 0.04f) continue;
                var at = FixtureScenes.MarkStripeAt with { Z = z + dz, Y = 0.03f };
                var (overStrip, overFloor) = (At(png, at), At(png, at with { X = 2.5f }));
                int diff = Math.Abs(overStrip.R - overFloor.R) + Math.Abs(overStrip.G - overFloor.G) + Math.Abs(overStrip.B - overFloor.B);
                Assert.True(diff <= 40, $"stripe at z = {z}, {dz:0.00} from its middle: {overStrip} over the strip, {overFloor} beside it");
            }
    }
}
