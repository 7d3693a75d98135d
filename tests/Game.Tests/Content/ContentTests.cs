using System.Numerics;
using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Content;

/// <summary>The real scene files: they load, each level is wired the way the run needs, and the levels play as designed.</summary>
public class ContentTests
{
    [Fact]
    public void Every_scene_in_the_build_list_validates()
    {
        using var log = new LogCapture();
        var output = new StringWriter();
        int errors = GameContent.Validate(output);
        Assert.True(errors == 0, output.ToString());
        Assert.Contains("27 scene(s), no errors", output.ToString());
    }

    [Fact]
    public void The_build_list_is_the_shop_then_the_levels_named_by_number()
    {
        var list = GameContent.LoadBuildList();
        Assert.Equal(["Shop", .. Enumerable.Range(1, 26).Select(i => i.ToString())], list.Entries.Select(e => e.Name));
    }

    [Fact]
    public void The_pause_panel_travels_with_the_store_and_resumes_only_with_focus()
    {
        using var run = new ContentRun();
        var store = Loader.Instance!;
        Assert.Equal("26", run.World.Scenes.activeSceneName);
        Assert.True(store.pause.Exists()); // it came along from the launch scene

        store.TogglePause();
        run.World.Step(ContentRun.Frame);
        Assert.True(store.pause!.activeInHierarchy);
        Assert.Equal(0f, run.World.Time.timeScale);

        run.World.SetFocus(false);
        Assert.True(UiRouter.Click(run.World, "Resume"));
        Assert.Equal(0f, run.World.Time.timeScale); // without focus the button does nothing

        run.World.SetFocus(true);
        Assert.True(UiRouter.Click(run.World, "Resume"));
        Assert.Equal(1f, run.World.Time.timeScale);
        Assert.False(store.pause.activeSelf);
    }

    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        for (int i = 1; i <= 26; i++) data.Add(i, i == 26 ? "1" : i == 25 ? "25" : (i + 1).ToString());
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_comes_up_from_launch_with_the_run_wired(int level, string next)
    {
        using var run = new ContentRun(level: level);
        var w = run.World;
        Assert.Equal(level, w.Scenes.activeSceneIndex);
        var hero = run.Hero;
        Assert.Equal(Tags.Player, hero.gameObject.tag);
        Assert.NotEmpty(hero.anim);

        // The walk, and an exit on it that comes before the path runs out.
        var path = hero.walkPath!;
        Assert.True(path.Exists(), "the hero has no walk path");
        var exit = w.FindWithTag(Tags.Exit);
        Assert.NotNull(exit);
        float exitAt = NearestDistance(path, exit.transform.position, out float offPath);
        Assert.True(offPath < 1f, $"the exit stands {offPath:0.0} off the path");
        Assert.InRange(exitAt, 10f, path.length - 0.3f); // a walk may end on the gate's pad, inside its volume

        // The camera that follows it, the labels and the hidden overlays.
        Assert.True(hero.Camera1.Exists(), "Camera1 is not wired");
        Assert.Same(hero.Camera1!.gameObject, w.FindWithTag(Tags.MainCamera));
        Assert.Same(hero.transform, hero.Camera1.GetComponent<CameraFollow>()!.player);
        Assert.True(hero.scoreUI.Exists(), "the coin label is not wired");
        Assert.False(hero.canvas!.activeInHierarchy);
        Assert.False(hero.canvasRestart!.activeInHierarchy);

        // The overlays' buttons name the right scenes, and the first one of the complete overlay is "next".
        var buttons = new List<Button>();
        w.FindComponents(buttons, includeInactive: true);
        Assert.Equal([("Loadscene", next), ("Loadscene7", next)], ButtonsUnder(buttons, hero.canvas));
        Assert.Equal([("revive", null), ("Loadscene", level.ToString()), ("skip", null)], ButtonsUnder(buttons, hero.canvasRestart));
        // The revive button reaches this level's hero: a press arms its flag (no video is loaded yet).
        hero.canvasRestart.SetActive(true);
        Assert.True(UiRouter.Click(w, "Revive"), "the death overlay has no visible revive button");
        Assert.True(hero.reviveReward, "the revive button does not reach the hero");
        hero.canvasRestart.SetActive(false);
        hero.reviveReward = false;

        // Every lethal patroller walks a loop of its own and is moving.
        foreach (var g in w.FindAllWithTag(Tags.Circle))
        {
            var gm = g.GetComponent<GuardMovement>();
            Assert.NotNull(gm);
            Assert.True(gm.walkPath.Exists() && gm.walkPath!.closed, $"{g.name} has no closed patrol");
            Assert.True(gm.isMovableGuard);
        }
        Assert.Equal("", run.Problems());
    }

    public static TheoryData<int, bool> BlindHolds()
    {
        // Holding from the first frame and never letting go: the first launch is a
        // walk; level 1 teaches timing, so its guard is there when a blind walker arrives, as in level 2.
        var data = new TheoryData<int, bool> { { 26, true }, { 1, false }, { 2, false } };
        // The built levels put their guards, cones and hazards where a blind walker meets them.
        for (int i = 3; i <= 25; i++) data.Add(i, !BlindHoldLosses.Contains(i));
        return data;
    }

    /// <summary>Levels a blind walker loses: a cone, a crossing or a guard's front is in the way.</summary>
    private static readonly int[] BlindHoldLosses = [3, 4, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25];

    [Theory]
    [MemberData(nameof(BlindHolds))]
    public void A_blind_hold_wins_the_walks_and_loses_the_timed_levels(int level, bool wins)
    {
        using var run = new ContentRun(level: level);
        var hero = run.Hero;
        run.Hold(true);
        // A watcher's look ends the run without a touch: the death overlay is up, the hero not marked dead.
        bool Lost() => hero.IsDead || hero.canvasRestart!.activeInHierarchy;
        Assert.True(run.RunUntil(() => Lost() || hero.canvas!.activeInHierarchy, 90f), $"level {level}: neither won nor lost at {hero.distanceTravelled:0.0}");
        Assert.Equal(wins, !Lost());
    }

    [Fact]
    public void Level_2s_choice_stop_frames_the_sentry_and_the_first_choice_drops_the_crate_on_it()
    {
        using var run = new ContentRun(level: 2);
        var w = run.World;
        var hero = run.Hero;
        hero.immortality = true; // the guards' timing is the autoplay test's business
        run.Hold(true);
        Assert.True(run.RunUntil(() => hero.pannel!.activeInHierarchy, 30f), "the hero never reached the choice stop");
        run.RunUntil(() => false, 4.2f); // the 4 s move to the fixed shot

        // The shot looks straight at the subject (within a few degrees of the centre of the frame).
        var cam = hero.Camera1!.transform;
        var toSentry = Vector3.Normalize(hero.cube!.transform.position - cam.position);
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(cam.forward, toSentry), -1f, 1f)) * EulerMath.Rad2Deg;
        Assert.True(off < 4f, $"the sentry is {off:0.0}° off the centre of the shot");

        Assert.True(UiRouter.Click(w, "Choice A"));
        w.Step(ContentRun.Frame);
        Assert.True(hero.cube1!.activeInHierarchy, "the crate did not drop");
        Assert.False(hero.cube2.Exists(), "the cage is still there");

        Assert.True(run.RunUntil(() => hero.isMovable, 7f), "the stop did not end");
        Assert.False(hero.cube.Exists());
        Assert.Single(hero.player, p => p!.activeInHierarchy);
        float at = hero.distanceTravelled;
        run.RunUntil(() => false, 1f);
        Assert.True(hero.distanceTravelled > at + 2f, "the hero did not walk on after the stop");
    }

    private static List<(string, string?)> ButtonsUnder(List<Button> buttons, GameObject root) =>
        buttons.Where(b => IsUnder(b.transform, root.transform)).Select(b => (b.operation, b.argument)).ToList();

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.parent) if (p == root) return true;
        return false;
    }

    /// <summary>The path distance nearest to a point (across the ground), and how far off the path it is.</summary>
    private static float NearestDistance(BezierPath path, Vector3 point, out float off)
    {
        float best = 0;
        off = float.MaxValue;
        for (float d = 0; d < path.length; d += 0.1f)
        {
            var p = path.GetPointAtDistance(d);
            float gap = new Vector2(p.X - point.X, p.Z - point.Z).Length();
            if (gap < off) { off = gap; best = d; }
        }
        return best;
    }
}
