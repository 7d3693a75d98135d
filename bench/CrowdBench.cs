using System.Globalization;
using System.Numerics;
using Shadowline.Engine;
using Shadowline.Game;
using Shadowline.Game.Tools;

namespace Shadowline.Bench;

/// <summary>
/// A level-like scene with N patrolling guards on a grid (one every 4 units, so the density stays
/// the same as N grows), alternately watchers and shooting guards, each running its sight test every
/// frame against the hero, who walks a loop through the crowd. The first watcher has already seen
/// (and the first shooting guard has been shot), so every test runs in full and none acts: the figures
/// are the cost of the tests, the patrols and the trigger pass.
/// </summary>
internal static class CrowdBench
{
    private const float Frame = 1f / 60f;
    private const float Spacing = 4f;

    public static void Run(string[] args)
    {
        int[] sizes = [10, 100, 1000];
        if (args.Length > 0)
        {
            if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 2 || n > 100_000)
            {
                Console.Error.WriteLine($"crowd benchmark: the number of guards is a whole number from 2 to 100000, got '{args[0]}'");
                return;
            }
            sizes = [n];
        }
        Log.ToConsole = false;
        foreach (int n in sizes) Measure1(n);
    }

    private static void Measure1(int n)
    {
        var list = new BuildList()
            .Add("Launch", w => w.CreateObject("Loader").AddComponent<Loader>())
            .Add("Crowd", w => Build(w, n));
        using var world = GameBoot.CreateWorld(list, new MemoryPreferences());
        GameBoot.Launch(world, 1);
        world.Step(Frame);
        var hero = world.FindComponent<Movementtest>() ?? throw new InvalidOperationException("The crowd scene has no hero.");
        hero.immortality = true;
        // The flags that switch the kinds off: the tests run to the end and return false.
        POVDetection.Instance!.shootpov = false;
        ShootScript.Instance!.shoot = false;
        world.Input.Report(true, new Vector2(RectLayout.ReferenceWidth / 2, RectLayout.ReferenceHeight / 2));
        void Step() => world.Step(Frame);
        Measure.WarmUp(Step, 2.0);
        int frames = n >= 1000 ? 3000 : 20_000;
        var (us, alloc) = Measure.Loop(frames, Step);
        Console.WriteLine($"crowd_n={n}");
        Console.WriteLine($"crowd_frame_us={us.ToString("0.0", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"crowd_alloc_bytes={alloc.ToString("0.0", CultureInfo.InvariantCulture)}");
    }

    private static void Build(World w, int n)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        float half = side * Spacing / 2f;

        // The hero walks a closed loop round the middle of the crowd.
        var pathObj = w.CreateObject("Hero path");
        var path = pathObj.AddComponent<BezierPath>();
        path.closed = true;
        float r = MathF.Max(3f, half * 0.6f);
        path.points = [new(0, 0, -r), new(r, 0, 0), new(0, 0, r), new(-r, 0, 0)];
        var heroObj = w.CreateObject("Hero");
        heroObj.tag = Tags.Player;
        var capsule = heroObj.AddComponent<CapsuleCollider>();
        (capsule.center, capsule.radius, capsule.height) = (new Vector3(0, 0.9f, 0), 0.35f, 1.8f);
        heroObj.AddComponent<Rigidbody>();
        var model = w.CreateObject("Model", heroObj.transform);
        model.AddComponent<Animator>();
        var hero = heroObj.AddComponent<Movementtest>();
        hero.walkPath = path;
        hero.charecter = [model];
        var death = w.CreateObject("Death overlay");
        death.SetActive(false);
        hero.canvasRestart = death;

        for (int i = 0; i < n; i++)
        {
            float x = (i % side) * Spacing - half, z = (i / side) * Spacing - half;
            var patrol = w.CreateObject("Patrol");
            patrol.transform.position = new Vector3(x, 0, z);
            var loop = patrol.AddComponent<BezierPath>();
            loop.closed = true;
            loop.points = [new(0, 0, 0), new(1.2f, 0, 1.2f), new(0, 0, 2.4f), new(-1.2f, 0, 1.2f)];
            var guard = w.CreateObject("Guard", patrol.transform);
            guard.tag = Tags.Circle;
            var gm = guard.AddComponent<GuardMovement>();
            (gm.walkPath, gm.moveSpeed) = (loop, 1.5f);
            var body = guard.AddComponent<CapsuleCollider>();
            (body.isTrigger, body.center, body.radius, body.height) = (true, new Vector3(0, 0.95f, 0), 0.45f, 1.9f);
            guard.AddComponent<Rigidbody>();
            var anim = w.CreateObject("Model", guard.transform).AddComponent<Animator>();
            var eye = w.CreateObject("Eye", guard.transform);
            eye.transform.localPosition = new Vector3(0, 1.3f, 0);
            if (i % 2 == 0)
            {
                var p = eye.AddComponent<POVDetection>();
                (p.player, p.movementtest, p.canvasRestart, p.maxAngle, p.maxRadius) = (heroObj.transform, hero, death, 30f, 6f);
            }
            else
            {
                var s = eye.AddComponent<ShootScript>();
                (s.AI, s.player, s.movementtest, s.guard1, s.guardMovement, s.anim2, s.maxAngle, s.maxRadius) =
                    (heroObj.transform, heroObj, hero, guard, gm, anim, 70f, 3.5f);
            }
        }
    }
}
