/*
 * Checks how a PoseDriver turns the bools of an Animator into the pose of a figure's parts. Each
 * test builds its own Figure, whose constructor creates the scene, launches a headless host and
 * runs one frame, so the driver has had its first frame before a test touches it. A test then sets
 * a bool on the Animator, lets time pass through Run or World.Step, and reads transforms, shot
 * counts and particles back. The figure owns the host, so it has to be disposed.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Animation;

public class PoseDriverTests
{
    /// <summary>A figure of primitives: parts named the ways scenes spell them, the gun arm holding a muzzle.</summary>
    private sealed class Figure : IDisposable
    {
        public readonly World World;
        private readonly HeadlessHost _host;
        public GameObject Root = null!;
        public Animator Animator = null!;
        public PoseDriver Driver = null!;
        public Transform Body = null!, Head = null!, LeftArm = null!, RightArm = null!, LeftLeg = null!, RightLeg = null!;
        public ParticleEffect Muzzle = null!;

        public Figure()
        {
            // The delegate runs when the scene is loaded, not on this line, so the fields declared
            // with null! are filled only once the host below has launched.
            World = new World(new BuildList().Add("figure", w =>
            {
                Root = w.CreateObject("Hero");
                // The root stands away from the origin so that a driver writing world positions
                // into its parts, or moving its own transform, would be noticed.
                Root.transform.position = new Vector3(3, 0, 4);
                Animator = Root.AddComponent<Animator>();
                Driver = Root.AddComponent<PoseDriver>();
                Body = Part(w, "Body", Root.transform, new Vector3(0, 1.1f, 0));
                Head = Part(w, "head", Root.transform, new Vector3(0, 1.8f, 0));
                LeftArm = Part(w, "Left Arm", Root.transform, new Vector3(-0.4f, 1.5f, 0));
                RightArm = Part(w, "right_arm", Root.transform, new Vector3(0.4f, 1.5f, 0));
                LeftLeg = Part(w, "LeftLeg", Root.transform, new Vector3(-0.15f, 0.8f, 0));
                RightLeg = Part(w, "Right-Leg", Root.transform, new Vector3(0.15f, 0.8f, 0));
                // The muzzle hangs from the arm and not from the root, so finding it takes a
                // search deeper than the direct children.
                var m = Part(w, "Muzzle", RightArm, new Vector3(0, -0.7f, 0));
                Muzzle = m.gameObject.AddComponent<ParticleEffect>();
                // Five seconds outlast the shooting test, so no particle dies there and the
                // particle count stays the sum of all bursts.
                Muzzle.lifetime = 5f;
            }));
            _host = new HeadlessHost(World).Launch();
            _host.Step();
        }

        private static Transform Part(World w, string name, Transform parent, Vector3 at)
        {
            var o = w.CreateObject(name, parent);
            o.transform.localPosition = at;
            return o.transform;
        }

        public void Run(float seconds) => _host.RunSeconds(seconds);

        /// <summary>Where a hanging limb's tip points, in world space.</summary>
        public static Vector3 Down(Transform t) => Vector3.Transform(-Vector3.UnitY, t.rotation);

        public void Dispose() => _host.Dispose();
    }

    [Fact]
    public void Parts_are_found_by_name_however_they_are_spelled()
    {
        using var f = new Figure();
        Assert.Same(f.Body, f.Driver.body);
        Assert.Same(f.Head, f.Driver.head);
        Assert.Same(f.LeftArm, f.Driver.leftArm);
        Assert.Same(f.RightArm, f.Driver.rightArm);
        Assert.Same(f.LeftLeg, f.Driver.leftLeg);
        Assert.Same(f.RightLeg, f.Driver.rightLeg);
        Assert.Same(f.Muzzle, f.Driver.muzzle);
        Assert.Same(f.Animator, f.Driver.animator);
    }

    [Fact]
    public void Walking_swings_limbs_in_opposition_and_bobs_then_settles_back_when_stopped()
    {
        using var f = new Figure();
        var rest = f.Body.localPosition;
        f.Animator.SetBool("isWalking", true);
        bool swungBothWays = false, bobbed = false;
        for (int i = 0; i < 90; i++)
        {
            // Stepping the world directly lets the pose be checked after each of the 90 frames,
            // 1.5 s in all.
            f.World.Step(1 / 60f);
            float l = Figure.Down(f.LeftLeg).Z, r = Figure.Down(f.RightLeg).Z;
            float la = Figure.Down(f.LeftArm).Z;
            // Signs are compared only when the leg is clearly off the vertical. Around the
            // crossing both values are near zero and their signs mean nothing.
            if (MathF.Abs(l) > 0.2f)
            {
                Assert.True(MathF.Sign(l) == -MathF.Sign(r), "legs swing in opposition");
                Assert.True(MathF.Sign(l) == -MathF.Sign(la), "an arm swings against its leg");
                // Only a forward swing of the left leg in frames 46 to 89 counts, so the legs must
                // still be moving well after the walk began.
                swungBothWays |= l > 0.2f && i > 45;
            }
            bobbed |= f.Body.localPosition.Y > rest.Y + 0.03f;
        }
        Assert.True(swungBothWays && bobbed);
        Assert.Equal(new Vector3(3, 0, 4), f.Root.transform.position); // the driver leaves its own transform alone

        f.Animator.SetBool("isWalking", false);
        f.Run(0.5f);
        // Both comparisons are exact: half a second after stopping, the parts must be back at
        // rest, not merely close to it.
        Assert.Equal(rest, f.Body.localPosition);
        Assert.Equal(Quaternion.Identity, f.LeftLeg.localRotation);
    }

    [Theory]
    [InlineData("isDead", 1f)]    // a guard falls on its face
    [InlineData("isDefeat", -1f)] // the hero falls on its back
    public void A_fall_lays_the_figure_down_about_its_feet(string parameter, float towardZ)
    {
        using var f = new Figure();
        f.Animator.SetBool(parameter, true);
        // The wait is taken from the driver, so retuning the fall does not break the test. The
        // extra 0.1 s takes it past the end, where the amount must stop at exactly 1.
        f.Run(f.Driver.fallSeconds + 0.1f);
        Assert.Equal(1f, f.Driver.fallAmount);
        var head = f.Head.position - f.Root.transform.position;
        Assert.True(head.Y < 0.2f, $"head still up at {head}");
        // The head starts 1.8 above the feet, so a quarter turn about them carries (0, 1.8, 0) to
        // (0, 0, 1.8) for isDead and to (0, 0, -1.8) for isDefeat.
        Assert.Equal(towardZ * 1.8f, head.Z, 1);
        // The limbs fall with the body although only the top-level parts are turned.
        Assert.True((f.LeftLeg.position - f.Root.transform.position).Y < 0.2f);
    }

    [Fact]
    public void Shooting_raises_the_gun_arm_and_flashes_the_muzzle_once_per_shot()
    {
        using var f = new Figure();
        f.Animator.SetBool("isShooting", true);
        f.World.Step(1 / 60f);
        // The first shot comes on the very frame that sees the bool, without waiting out an
        // interval.
        Assert.Equal(1, f.Driver.shotsFired);
        Assert.Equal(f.Driver.muzzleBurst, f.Muzzle.particleCount);
        f.Run(1f); // shots at 0, 0.3, 0.6 and 0.9 s
        Assert.Equal(4, f.Driver.shotsFired);
        Assert.Equal(4 * f.Driver.muzzleBurst, f.Muzzle.particleCount);
        // Down gives a unit vector, so a Z above 0.9 puts the arm within about 26 degrees of
        // straight ahead.
        Assert.True(Figure.Down(f.RightArm).Z > 0.9f, "the gun arm points forward");
        Assert.True(Figure.Down(f.LeftArm).Z < 0.1f, "the other arm hangs");

        f.Animator.SetBool("isShooting", false);
        f.Run(0.5f);
        Assert.Equal(Quaternion.Identity, f.RightArm.localRotation);
    }

    [Fact]
    public void The_same_frames_give_the_same_pose()
    {
        using var a = new Figure();
        using var b = new Figure();
        // Figure a runs to its end before b starts, so a pose that leaned on the wall clock or on
        // state shared between drivers would differ.
        foreach (var f in new[] { a, b })
        {
            f.Animator.SetBool("isWalking", true);
            f.Animator.SetBool("isShooting", true);
            f.Run(0.77f);
        }
        // Two worlds are alive and b's ran last, so a's is made current before the poses are read.
        a.World.MakeCurrent();
        Assert.Equal(a.LeftLeg.localRotation, b.LeftLeg.localRotation);
        Assert.Equal(a.Body.localPosition, b.Body.localPosition);
        Assert.Equal(a.RightArm.localRotation, b.RightArm.localRotation);
    }
}
