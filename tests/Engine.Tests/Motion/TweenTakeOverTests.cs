using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Motion;

/// <summary>A start that hides an earlier tween on the same property takes its record over; what is written and what
/// the handles report must be exactly what a record per start gives.</summary>
public class TweenTakeOverTests
{
    // A binary fraction, so the runner's clock and each tween's own elapsed time sum without rounding apart.
    private const float Frame = 1 / 64f;

    private sealed record Frames(List<(Vector3 a, Quaternion ra, Vector3 b, Quaternion rb)> Poses, List<bool[]> Running, int MostRecords, int Capacity);

    /// <summary>A busy minute of tweens on two objects: a turn every frame, moves and axis moves that overlap,
    /// turns of mixed lengths with quiet spells between, eases changed on running and hidden tweens, a stretch with time stopped (in which
    /// only same-length tweens start), and one object destroyed halfway.</summary>
    private static Frames Play(bool takesOver)
    {
        using var world = new World();
        world.Tweens.TakesOver = takesOver;
        var a = world.CreateObject().transform;
        var bObject = world.CreateObject();
        var b = bObject.transform;
        var handles = new List<TweenHandle>();
        var poses = new List<(Vector3, Quaternion, Vector3, Quaternion)>();
        var running = new List<bool[]>();
        int most = 0;
        for (int f = 0; f < 64 * 60; f++)
        {
            bool stopped = f is >= 600 and < 900;
            world.Time.timeScale = stopped ? 0 : 1;
            // Quiet spells, in which the longer of the earlier tweens outlive the later ones and show again.
            bool quiet = f % 160 >= 100;
            handles.Add(a.TweenLookAt(new Vector3(MathF.Sin(f * 0.03f) * 5, 2, 5), 1f, Vector3.Zero, aroundYOnly: true));
            if (!quiet && f % 7 == 0) handles.Add(a.TweenMove(new Vector3(f % 11, 0, f % 5), 0.3f));
            if (!quiet && f % 5 == 0 && !stopped) handles.Add(a.TweenMoveX(-(f % 13), 0.5f + f % 3 * 0.25f).SetEase(Ease.Linear));
            if (!quiet && f % 9 == 0) handles.Add(a.TweenMoveZ(f % 4, 0.25f));
            if (!quiet && f % 3 == 0 && !stopped && bObject.Exists()) handles.Add(b.TweenRotate(new Vector3(f % 40, f * 7 % 360, 0), 0.2f + f % 5 * 0.2f));
            if (!quiet && f % 2 == 0 && bObject.Exists()) handles.Add(b.TweenMoveY(f % 6, 0.75f));
            if (f % 17 == 0 && handles.Count > 4) handles[^4].SetEase(Ease.InOutQuad);
            if (f == 2000) Component.Destroy(bObject);
            world.Step(Frame);
            most = Math.Max(most, world.Tweens.RunningCount);
            poses.Add((a.position, a.rotation, bObject.Exists() ? b.position : default, bObject.Exists() ? b.rotation : default));
            if (f % 8 == 0) running.Add([.. handles.Select(h => h.IsRunning)]);
        }
        return new Frames(poses, running, most, world.Tweens.Capacity);
    }

    [Fact]
    public void Taking_records_over_writes_and_reports_exactly_what_a_record_per_start_does()
    {
        var plain = Play(takesOver: false);
        var taken = Play(takesOver: true);
        for (int f = 0; f < plain.Poses.Count; f++)
            Assert.True(plain.Poses[f] == taken.Poses[f], $"frame {f}: {taken.Poses[f]} instead of {plain.Poses[f]}");
        for (int i = 0; i < plain.Running.Count; i++)
        {
            for (int h = 0; h < plain.Running[i].Length; h++)
                Assert.True(plain.Running[i][h] == taken.Running[i][h], $"sample {i}: handle {h} reports running {taken.Running[i][h]} instead of {plain.Running[i][h]}");
        }
        // The point of it: with time stopped the plain way piles up a record a frame; taken over, no more run than
        // the overlapping moves of mixed lengths need while time runs.
        Assert.True(plain.MostRecords > 300, $"the plain run peaked at {plain.MostRecords} records; the script no longer stacks turns");
        Assert.True(taken.MostRecords <= 24, $"{taken.MostRecords} records ran at once");
        Assert.Equal(64, taken.Capacity);
    }
}
