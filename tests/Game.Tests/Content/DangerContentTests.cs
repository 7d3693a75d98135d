using Shadowline.Engine;

namespace Shadowline.Game.Tests.Content;

/// <summary>Everything that kills in the campaign carries the danger mark, and so the outline that reads without colour.</summary>
public class DangerContentTests
{
    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, 26)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_lethal_thing_in_the_level_is_marked_danger(int level)
    {
        using var run = new ContentRun(level: level);
        var w = run.World;
        Assert.Equal(level, w.Scenes.activeSceneIndex);
        run.Host.Step(); // the watchers' cones are built on their first frame
        var unmarked = new List<string>();
        var renderers = new List<MeshRenderer>();

        // What touches to kill: guards, shooters, bosses, laser bars and beams (all tagged "Circle").
        foreach (var killer in w.FindAllWithTag(Tags.Circle))
        {
            renderers.Clear();
            killer.GetComponentsInChildren(renderers, includeInactive: true);
            if (!renderers.Exists(r => r.material.danger)) unmarked.Add($"\"{killer.name}\" (touch)");
        }
        // What kills with a look: every watcher's cone while the watcher is on.
        var cones = new List<ConeFlash>();
        w.FindComponents(cones);
        foreach (var cone in cones)
            if (cone.fan is { } fan && !fan.mat.danger) unmarked.Add($"\"{fan.gameObject.name}\" (view cone)");
        // Where a patrol crosses the path.
        renderers.Clear();
        w.FindComponents(renderers, includeInactive: true);
        foreach (var r in renderers)
            if (r.gameObject.name == "Crossing stripe" && !r.material.danger) unmarked.Add($"\"{r.gameObject.name}\" at {r.transform.position}");

        Assert.True(unmarked.Count == 0, $"level {level}: not marked danger: {string.Join(", ", unmarked)}");
    }
}
