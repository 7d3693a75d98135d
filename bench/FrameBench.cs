/*
 * Times one step of a synthetic world and prints the median microseconds and the average bytes
 * allocated per step. Run gives each of 200 objects one of three behaviours: circling, polling
 * preferences and tags, or running a timed routine. It launches the host, holds the input and
 * warms up before the measured loop, so start-up work stays out of the figures.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Bench;

/// <summary>A headless world of 200 objects doing the kind of work a level does each frame and each physics step.</summary>
internal static class FrameBench
{
    private sealed class Patroller : Behaviour
    {
        public float speed = 2f;
        public float radius = 4f;
        private float _angle;
        private Animator? _anim;

        public override void OnStart() => _anim = GetComponent<Animator>();

        public override void OnPhysicsStep()
        {
            // Speed runs along the circle, so dividing by the radius gives radians: 2 units a
            // second at radius 4 is 0.5 radians a second. The position comes from the angle alone,
            // so the first physics step takes the object off its starting grid cell.
            _angle += speed * Time.deltaTime / radius;
            transform.position = new Vector3(MathF.Cos(_angle) * radius, 0, MathF.Sin(_angle) * radius);
            transform.rotation = EulerMath.FromEuler(0, -_angle * EulerMath.Rad2Deg, 0);
        }

        public override void OnFrame()
        {
            // Patrollers built without an Animator skip this; with the input released, the flag
            // flips every radian.
            _anim?.SetBool(AnimParams.Walking, Input.primaryHeld || _angle % 2 > 1);
            _ = transform.forward;
        }
    }

    private sealed class Poller : Behaviour
    {
        public int value;
        private static readonly string[] Keys = ["Tiger", "Green", "Blue", "Grey", "Headphone", "Headgear", "Mute"];

        public override void OnFrame()
        {
            for (int i = 0; i < Keys.Length; i++) value += Preferences.GetInt(Keys[i], 0);
            _ = world.FindWithTag("Player");
        }
    }

    private sealed class Ticker : Behaviour
    {
        public int ticks;
        public override void OnStart() => StartRoutine(Tick());

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                ticks++;
                yield return Wait.Seconds(0.25f);
            }
        }
    }

    public static void Run(string[] args)
    {
        var build = new BuildList().Add("bench", w =>
        {
            var player = w.CreateObject("player");
            player.tag = "Player";
            for (int i = 0; i < 200; i++)
            {
                var o = w.CreateObject($"obj{i}");
                o.transform.position = new Vector3(i % 20, 0, i / 20);
                // Each case gets 50 objects; i = 8 becomes an animated patroller with speed 1 + 8
                // % 3 = 3.
                switch (i % 4)
                {
                    case 0: o.AddComponent<Animator>(); o.AddComponent<Patroller>().speed = 1 + i % 3; break;
                    case 1: o.AddComponent<Poller>(); break;
                    case 2: o.AddComponent<Ticker>(); break;
                    default: o.AddComponent<Patroller>(); break;
                }
                // Gives 40 of the objects a child, so moving parents have a hierarchy to carry.
                if (i % 5 == 0) { var c = w.CreateObject($"child{i}", o.transform); c.transform.localPosition = Vector3.UnitY; }
            }
        });
        using var host = new HeadlessHost(build, new MemoryPreferences()).Launch();
        host.Hold();
        Measure.WarmUp(host.Step); // JIT tiers, pools, list capacities

        var (median, alloc) = Measure.Loop(3000, host.Step);
        Console.WriteLine($"frame_us_median={median:F2}");
        Console.WriteLine($"frame_alloc_bytes={alloc:F0}");
    }
}
