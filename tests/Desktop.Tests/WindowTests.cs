/*
 * Starts the desktop app as a child process and judges it by what it leaves behind: the saved
 * picture, the exit code, the error output and the log file. The test-card checks go through
 * TestCard, which launches the app on first use and from then on reloads the same saved picture.
 * PixelOf turns world points into pixels of that picture, and Near compares the colour found there
 * with the expected one. The held-button, playing and demo tests need other arguments, so they
 * start runs of their own.
 */
using System.Numerics;
using Shadowline.Desktop.Rendering;
using Shadowline.Engine;

namespace Shadowline.Desktop.Tests;

/// <summary>
/// Tests of this collection do not run in parallel with other collections, so a run that opens a
/// window is not competing with them.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>
/// The real executable opens a real window (hidden) and saves its frame; the checks read pixels
/// of the test card, whose layout <see cref="FixtureScenes.TestCard"/> fixes.
/// </summary>
[Collection("Window")]
public class WindowTests
{
    /// <summary>
    /// One run serves all the tests that read the card, because the Lazy is static and starts the
    /// app only when its value is first asked for. The result is kept beside the path so that each
    /// test can report a failed run itself.
    /// </summary>
    private static readonly Lazy<(AppProcess.Result Run, string Path)> TestCardShot = new(() =>
    {
        var path = Path.Combine(AppProcess.TempDir(), "card.png");
        // The count of three frames is relied on by the rebuilt-mesh test, which looks for the
        // shape of frame 3. Change both together.
        return (AppProcess.Run(["--scene", "test-card", "--screenshot", path, "--frames", "3", "--data-dir", AppProcess.TempDir()]), path);
    });

    private static Png TestCard()
    {
        // This comes before the shared run is touched, so without a display the test is skipped
        // and no app is started.
        Skip.If(DesktopApp.DisplayProblem() is not null, "no display (DISPLAY unset): run the tests under xvfb-run -a to open real windows");
        var (run, path) = TestCardShot.Value;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}{run.Stdout}");
        return Png.Load(path);
    }

    /// <summary>
    /// The upper limits keep out white and grey: (200, 200, 200) has enough red but fails on green.
    /// </summary>
    private static bool Red((int R, int G, int B) c) => c.R > 110 && c.G < 60 && c.B < 60;
    private static bool Blue((int R, int G, int B) c) => c.B > 110 && c.R < 60 && c.G < 80;

    /// <summary>Where the renderer's projection puts a world point in the saved picture.</summary>
    private static Vector2 PixelOf(Vector3 world)
    {
        // These values must match the camera the card is rendered with, or the tests would sample
        // the wrong pixels.
        var vp = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60, 1080f / 1920f, 0.1f, 500f);
        ViewMath.Project(world, vp, out var ndc);
        // Projected coordinates run from -1 to 1 with y up, while the picture counts from its
        // top-left corner with y down, so y is flipped. For example (0.5, 0.5) gives x = 1.5 / 2 *
        // 1080 = 810 and y = 0.5 / 2 * 1920 = 480.
        return new Vector2((ndc.X + 1) / 2 * 1080, (1 - ndc.Y) / 2 * 1920);
    }

    [SkippableFact]
    public void The_frame_is_saved_portrait_at_the_reference_size()
    {
        var png = TestCard();
        Assert.Equal((1080, 1920), (png.Width, png.Height));
    }

    [SkippableFact]
    public void The_world_is_not_mirrored_red_at_plus_x_is_right_and_blue_at_plus_y_is_up()
    {
        var png = TestCard();
        var red = png.Centroid(Red);
        var blue = png.Centroid(Blue);
        // A minimum count comes first, since the centre of a few stray pixels would prove nothing.
        Assert.True(red.Count > 1000, $"only {red.Count} red pixels");
        Assert.True(blue.Count > 1000, $"only {blue.Count} blue pixels");
        // With a width of 1080 the red centre must lie beyond x = 640; a mirrored picture would
        // put it left of 540.
        Assert.True(red.X > png.Width / 2f + 100, $"red centre at x={red.X}");
        Assert.InRange(red.Y, png.Height / 2f - 150, png.Height / 2f + 150);
        // Rows count downwards, so up means a smaller y: here less than 960 - 200 = 760.
        Assert.True(blue.Y < png.Height / 2f - 200, $"blue centre at y={blue.Y}");
        Assert.InRange(blue.X, png.Width / 2f - 60, png.Width / 2f + 60);
    }

    [SkippableFact]
    public void The_translucent_quad_blends_with_what_is_behind_it()
    {
        var png = TestCard();
        // Green over white (the middle) against green over the dark background (beside the white quad).
        var overWhite = PixelOf(FixtureScenes.GreenQuadAt);
        // An offset of 0.4 of the width stays on the green quad, whose edge is 0.5 from its
        // centre.
        var overBackground = PixelOf(FixtureScenes.GreenQuadAt + new Vector3(FixtureScenes.GreenQuadSize.X * 0.4f, 0, 0));
        var whiteAlone = PixelOf(FixtureScenes.WhiteQuadAt + new Vector3(0, FixtureScenes.WhiteQuadSize.Y * 0.45f, 0));
        var mixed = png[(int)overWhite.X, (int)overWhite.Y];
        var dark = png[(int)overBackground.X, (int)overBackground.Y];
        var white = png[(int)whiteAlone.X, (int)whiteAlone.Y];

        Assert.True(white.R > 120 && white.G > 120 && white.B > 120, $"white quad missing (culled?): {white}");
        Assert.True(dark.G > dark.R + 30 && dark.G < 160, $"green over background: {dark}");
        Assert.True(mixed.G > mixed.R + 20, $"green over white lost its green: {mixed}");
        // Blending lets part of the white through, so red must rise above the green-over-dark
        // sample yet stay below plain white. An opaque green quad would give nearly the same red
        // in both places and fail the first half.
        Assert.True(mixed.R > dark.R + 40 && mixed.R < white.R - 20, $"green over white {mixed} is not between {dark} and {white}");
    }

    [SkippableFact]
    public void A_mesh_rebuilt_every_frame_shows_only_its_latest_shape()
    {
        var png = TestCard(); // three frames
        var expected = FixtureScenes.RebuiltMeshColor;
        var now = PixelOf(FixtureScenes.RebuiltMeshAt(3));
        Near(expected, png[(int)now.X, (int)now.Y]);
        // Shapes left over from frames 1 and 2 would show the mesh colour at their old places, so
        // background is required there.
        foreach (long earlier in (long[])[1, 2])
        {
            var p = PixelOf(FixtureScenes.RebuiltMeshAt(earlier));
            Near(FixtureScenes.TestCardBackground, png[(int)p.X, (int)p.Y]);
        }
    }

    [SkippableFact]
    public void The_label_draws_text_inside_its_rectangle()
    {
        var png = TestCard();
        var (x0, y0, w, h) = FixtureScenes.LabelRect;
        var bg = FixtureScenes.TestCardBackground;
        // The background's red is scaled to 0..255, and a pixel counts as text when its red is
        // more than 100 levels above that. Faint glyph edges are therefore not counted.
        int bgR = (int)(bg.r * 255), lit = 0, outside = 0;
        for (int y = (int)y0; y < y0 + h; y++)
            for (int x = (int)x0; x < x0 + w; x++)
                if (png[x, y].R > bgR + 100) lit++;
        // Above the label is only background: the glyphs stay in their rectangle.
        for (int y = 0; y < (int)y0 - 4; y++)
            for (int x = 0; x < png.Width; x++)
                if (png[x, y].R > bgR + 100) outside++;
        Assert.True(lit > 5000, $"only {lit} text pixels in the label's rectangle");
        Assert.Equal(0, outside);
    }

    [SkippableFact]
    public void The_pointer_reaches_buttons_which_tint_on_hover_and_press()
    {
        var png = TestCard(); // pointer at the centre, not held
        Near(FixtureScenes.ButtonHover, png[540, 960]);

        var path = Path.Combine(AppProcess.TempDir(), "held.png");
        // The shared picture can show only one button state, so the pressed colour needs a second
        // run with --hold added.
        var r = AppProcess.Run(["--scene", "test-card", "--screenshot", path, "--frames", "3", "--hold", "--data-dir", AppProcess.TempDir()]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}{r.Stdout}");
        Near(FixtureScenes.ButtonPressed, Png.Load(path)[540, 960]);
    }

    /// <summary>Each channel of <paramref name="actual"/> less than <paramref name="within"/> from <paramref name="expected"/>'s.</summary>
    internal static void Near(Color expected, (int R, int G, int B) actual, int within = 6)
    {
        // The expected channel is scaled and cut to a whole number: 0.5 becomes 127, so with the
        // default limit 122 to 132 pass and 133 fails.
        int dr = Math.Abs((int)(expected.r * 255) - actual.R), dg = Math.Abs((int)(expected.g * 255) - actual.G), db = Math.Abs((int)(expected.b * 255) - actual.B);
        Assert.True(dr < within && dg < within && db < within, $"expected {expected}, got {actual}");
    }

    [SkippableFact]
    public void Playing_runs_the_window_loop_until_asked_to_close_and_exits_cleanly()
    {
        Skip.If(DesktopApp.DisplayProblem() is not null, "no display (DISPLAY unset): run the tests under xvfb-run -a to open real windows");
        Skip.IfNot(OperatingSystem.IsLinux(), "closes the app with SIGTERM");
        var dir = AppProcess.TempDir();
        var psi = new System.Diagnostics.ProcessStartInfo(AppProcess.DotnetHost) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in (string[])[AppProcess.AppDll, "--scene", "demo", "--data-dir", dir]) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are drained while the app runs; a full pipe nobody reads would block it and
        // look like a hang.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync(); // Raylib's own warnings land here
        Thread.Sleep(3000);
        // Three seconds in, the process must still be running, otherwise the close request below
        // would test nothing.
        if (p.HasExited) Assert.Fail($"the window loop ended by itself (exit {p.ExitCode}): {stderr.Result}{stdout.Result}");
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", p.Id.ToString()])) kill.WaitForExit();
        if (!p.WaitForExit(20_000))
        {
            // A stuck app is killed with its children before the test fails, so no window outlives
            // the test.
            p.Kill(entireProcessTree: true);
            Assert.Fail("did not close after SIGTERM");
        }
        // A process ended by an unhandled SIGTERM reports 143 (128 + 15), so zero shows that the
        // app closed by its own path.
        Assert.Equal(0, p.ExitCode);
        Assert.Equal("", stderr.Result.Trim());
        Assert.True(File.Exists(Path.Combine(dir, DesktopPaths.LogFile)), "no log file in the data folder");
    }

    [SkippableFact]
    public void The_demo_scene_with_the_pointer_held_renders_and_saves()
    {
        Skip.If(DesktopApp.DisplayProblem() is not null, "no display (DISPLAY unset): run the tests under xvfb-run -a to open real windows");
        // Nothing here creates the nested folder, so the app has to do it when it saves.
        var path = Path.Combine(AppProcess.TempDir(), "nested", "demo.png");
        var r = AppProcess.Run(["--scene", "demo", "--screenshot", path, "--frames", "45", "--hold", "--data-dir", AppProcess.TempDir()]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}{r.Stdout}");
        var png = Png.Load(path);
        // Sparks are in flight after 45 frames and the view cone is drawn: the picture is not just floor and sky.
        var colours = new HashSet<(int, int, int)>();
        // Every seventh pixel each way is enough to count colours and keeps the set small.
        for (int y = 0; y < png.Height; y += 7)
            for (int x = 0; x < png.Width; x += 7)
                colours.Add(png[x, y]);
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours");
    }
}
