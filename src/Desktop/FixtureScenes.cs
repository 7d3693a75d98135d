/*
 * Builds small worlds in code, without level data, for showing the renderer, checking its pixels
 * and measuring its speed. CreateWorld turns a scene name into a builder method, and that builder
 * fills the world it is handed with objects through a few shared helpers for cameras, shapes,
 * labels and jointed figures. Movement comes from small behaviours attached to those objects,
 * whose OnFrame reads the world's clock. The test card's positions, sizes and colours are public
 * fields used by the builder itself, so code that checks the picture can work from the same
 * values.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Desktop;

/// <summary>
/// Scenes built in code: "demo" shows the renderer until the game is plugged in, "test-card" is the
/// known layout the window tests check pixels of, "stress" is the render benchmark's load, "empty"
/// is a camera and nothing else (the benchmark's ceiling).
/// </summary>
internal static partial class FixtureScenes
{
    /// <summary>
    /// Holds the same seven names as the switch in CreateWorld. A name added only here would be
    /// listed but throw when built, and one added only there would build but not be listed.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = ["demo", "test-card", "stress", "empty", "grounding", "grounding-lit", "marks"];

    /// <summary>
    /// The name is matched exactly, case included, so "Demo" throws where "demo" builds. The throw
    /// comes before any World is made.
    /// </summary>
    public static World CreateWorld(string name)
    {
        Action<World> build = name switch
        {
            "demo" => Demo,
            "test-card" => TestCard,
            "stress" => Stress,
            "empty" => w => AddCamera(w, Vector3.Zero, Quaternion.Identity),
            "grounding" => Grounding,
            "grounding-lit" => GroundingLit,
            "marks" => Marks,
            _ => throw new ArgumentException($"No built-in scene named '{name}'.", nameof(name)),
        };
        // The chosen builder is the build list's only entry, under the name it was asked for.
        return new World(new BuildList().Add(name, build));
    }

    // The test card's layout, shared with the tests that read its pixels.
    public static readonly Vector3 RedCubeAt = new(1.2f, 0, 6);
    public static readonly Vector3 BlueCubeAt = new(0, 2, 6);
    /// <summary>
    /// The white quad lies one unit behind the green one, on the same x and y. Divided by depth,
    /// white reaches 0.8 / 8 = 0.1 to each side and green 1.6 / 7 = 0.23, while green is the lower
    /// of the two. The picture therefore has white alone, green over white and green over the
    /// background; moving or resizing either quad can lose one of these.
    /// </summary>
    public static readonly Vector3 WhiteQuadAt = new(0, -1.6f, 8);
    public static readonly Vector3 GreenQuadAt = new(0, -1.6f, 7);
    public static readonly Vector2 WhiteQuadSize = new(1.6f, 1.6f);
    public static readonly Vector2 GreenQuadSize = new(3.2f, 0.8f);
    public static readonly Color TestCardBackground = new(0.08f, 0.08f, 0.10f);
    /// <summary>The label's rectangle in the 1080×1920 frame: x, y (top-left), width, height.</summary>
    public static readonly (float X, float Y, float W, float H) LabelRect = (90, 40, 900, 160);

    public static void TestCard(World w)
    {
        // With the camera at the origin and unturned, each shape's position is also its offset
        // from the eye, so x / z and y / z give its place in the picture directly.
        var cam = AddCamera(w, Vector3.Zero, Quaternion.Identity);
        cam.backgroundColor = TestCardBackground;
        Shape(w, "Red cube", PrimitiveShape.Cube, RedCubeAt, Vector3.One, new Color(0.9f, 0.1f, 0.1f));
        Shape(w, "Blue cube", PrimitiveShape.Cube, BlueCubeAt, Vector3.One, new Color(0.1f, 0.2f, 0.95f));
        // Mirrored on purpose: a negative scale must not make a one-sided shape vanish.
        Shape(w, "White quad", PrimitiveShape.Quad, WhiteQuadAt, new Vector3(-WhiteQuadSize.X, WhiteQuadSize.Y, 1), Color.White);
        Shape(w, "Green glass", PrimitiveShape.Quad, GreenQuadAt, new Vector3(GreenQuadSize, 1), new Color(0.1f, 0.9f, 0.1f, 0.5f));

        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = w.CreateObject("Title", canvas.transform);
        var rl = label.AddComponent<RectLayout>();
        rl.anchorMin = rl.anchorMax = new Vector2(0.5f, 1f);
        rl.pivot = new Vector2(0.5f, 1f);
        // Y grows upwards from the top anchor, hence the minus. LabelRect.X is not used here:
        // centring a 900 wide label in a 1080 frame leaves (1080 - 900) / 2 = 90 at the left,
        // which is that X. Changing W means changing X with it.
        rl.anchoredPosition = new Vector2(0, -LabelRect.Y);
        rl.sizeDelta = new Vector2(LabelRect.W, LabelRect.H);
        var text = label.AddComponent<TextLabel>();
        text.text = "SHADOWLINE";
        text.fontSize = 110;
        text.color = new Color(1f, 0.85f, 0.2f);

        // A mesh rebuilt every frame: only its latest shape may show.
        var slider = w.CreateObject("Rebuilt mesh");
        // The mesh starts empty and gets its shape from RebuildEachFrame, which needs both this
        // filter and its mesh to be there when it first runs.
        slider.AddComponent<MeshFilter>().mesh = new Mesh { name = "Rebuilt" };
        slider.AddComponent<MeshRenderer>().material = new Material(RebuiltMeshColor) { unlit = true };
        slider.AddComponent<RebuildEachFrame>();

        // A button under the screenshot runs' pointer (the centre): hover tint, or press tint when held.
        var button = w.CreateObject("Button", canvas.transform);
        var brl = button.AddComponent<RectLayout>();
        brl.sizeDelta = new Vector2(200, 100);
        button.AddComponent<Image>().color = Color.White;
        var b = button.AddComponent<Button>();
        b.normalColor = ButtonNormal;
        b.hoverColor = ButtonHover;
        b.pressedColor = ButtonPressed;
    }

    /// <summary>
    /// High in red and blue but low in green, unlike the card's other colours, so a pixel of this
    /// square can be told from the rest.
    /// </summary>
    public static readonly Color RebuiltMeshColor = new(0.9f, 0.3f, 0.9f);

    /// <summary>Where <see cref="RebuildEachFrame"/> puts its square on a frame.</summary>
    public static Vector3 RebuiltMeshAt(long frame) => new(-1.5f + 0.4f * frame, -0.5f, 6);

    /// <summary>Rebuilds its mesh each frame as a small square that steps to the right.</summary>
    public sealed class RebuildEachFrame : Behaviour
    {
        /// <summary>
        /// The four corners, refilled in place so that a rebuild makes no new vertex array.
        /// </summary>
        private readonly Vector3[] _v = new Vector3[4];
        public override void OnFrame()
        {
            var c = RebuiltMeshAt(world.Time.frameCount);
            // Half the square's side. The square is 0.3 wide and moves 0.4 a frame, so two frames'
            // squares never overlap: frame 3 covers x -0.45 to -0.15 and frame 4 covers -0.05 to
            // 0.25. A stale shape would show up as a second square.
            const float h = 0.15f;
            // Corners run lower left, upper left, upper right, lower right; the triangle indices
            // below rely on this order.
            _v[0] = c + new Vector3(-h, -h, 0); _v[1] = c + new Vector3(-h, h, 0);
            _v[2] = c + new Vector3(h, h, 0); _v[3] = c + new Vector3(h, -h, 0);
            var mesh = GetComponent<MeshFilter>()!.mesh!;
            mesh.vertices = _v;
            // The corner count and order stay the same, so the indices are set once, after the
            // vertices they refer to exist.
            if (mesh.triangles.Length == 0) mesh.triangles = [0, 1, 2, 0, 2, 3];
        }
    }

    /// <summary>
    /// Hover is high in red and low in blue, pressed the reverse, and normal is an even grey, so
    /// one pixel tells the button's state.
    /// </summary>
    public static readonly Color ButtonNormal = new(0.5f, 0.5f, 0.5f);
    public static readonly Color ButtonHover = new(1f, 0.9f, 0.2f);
    public static readonly Color ButtonPressed = new(0.2f, 1f, 1f);

    public static void Demo(World w)
    {
        // Pitched 32 degrees down from a height of 6.5, the middle of the view meets the floor
        // about 6.5 / tan 32° = 10.4 ahead, near z = 2.9.
        var cam = AddCamera(w, new Vector3(0, 6.5f, -7.5f), EulerMath.FromEuler(32, 0, 0));
        cam.fieldOfView = 55;
        Shape(w, "Floor", PrimitiveShape.Plane, new Vector3(0, 0, 6), new Vector3(20, 1, 20), new Color(0.32f, 0.36f, 0.33f));
        Shape(w, "Crate", PrimitiveShape.Cube, new Vector3(-2.5f, 0.5f, 3), Vector3.One, new Color(0.62f, 0.45f, 0.25f));
        Shape(w, "Crate 2", PrimitiveShape.Cube, new Vector3(-2.5f, 0.4f, 4.3f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.55f, 0.40f, 0.22f));
        Shape(w, "Pillar", PrimitiveShape.Cylinder, new Vector3(2.6f, 1f, 6), Vector3.One, new Color(0.75f, 0.75f, 0.78f));
        Shape(w, "Orb", PrimitiveShape.Sphere, new Vector3(2.6f, 2.5f, 6), Vector3.One, new Color(0.95f, 0.75f, 0.2f));
        var spinner = Shape(w, "Spinner", PrimitiveShape.Cube, new Vector3(0, 0.6f, 8), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.2f, 0.45f, 0.9f));
        spinner.gameObject.AddComponent<Spin>().degreesPerSecond = new Vector3(0, 45, 0);

        // A guard with a translucent view cone on the floor in front of it.
        var guard = Shape(w, "Guard", PrimitiveShape.Capsule, new Vector3(1.5f, 1f, 2.5f), Vector3.One, new Color(0.8f, 0.2f, 0.2f));
        // The cone is a child of the guard, so this turn swings it too.
        guard.transform.rotation = EulerMath.FromEuler(0, -35, 0);
        var cone = w.CreateObject("View cone", guard.transform);
        // The guard's origin is 1 above the floor, which leaves the cone 0.05 above it. Level with
        // the floor, the two surfaces would compete for the same depth.
        cone.transform.localPosition = new Vector3(0, -0.95f, 0);
        cone.AddComponent<MeshFilter>().mesh = FanMesh(60, 4f, 16);
        cone.AddComponent<MeshRenderer>().material = new Material(new Color(1f, 0.85f, 0.2f, 0.35f)) { unlit = true };

        // Figure returns the Animator so the flag can be set in the same statement; each of the
        // three figures gets a different one.
        Figure(w, "Hero", new Vector3(-0.6f, 0, 1.2f), 20, new Color(0.2f, 0.7f, 0.9f)).SetBool("isWalking", true);
        Figure(w, "Shooter", new Vector3(-1.2f, 0, 6.5f), 160, new Color(0.85f, 0.3f, 0.25f)).SetBool("isShooting", true);
        Figure(w, "Fallen guard", new Vector3(1.2f, 0, 9f), 90, new Color(0.6f, 0.3f, 0.6f)).SetBool("isDead", true);

        var sparks = w.CreateObject("Sparks");
        sparks.transform.position = new Vector3(0, 1.3f, 8);
        // A pitch of -90 turns the object's forward axis straight up, so the sparks rise. They
        // start at 1.3, just over the spinner's top at 0.6 + 0.6 = 1.2.
        sparks.transform.rotation = EulerMath.FromEuler(-90, 0, 0);
        var fx = sparks.AddComponent<ParticleEffect>();
        fx.size = 0.12f; fx.speed = 3f; fx.spread = 0.6f;
        sparks.AddComponent<Pulse>();

        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Label(w, canvas.transform, "Title", "SHADOWLINE", new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(1000, 160), 110, new Color(1f, 0.85f, 0.2f));
        Label(w, canvas.transform, "Hint", "Hold to walk", new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(1000, 100), 64, Color.White);
        var bar = w.CreateObject("Health", canvas.transform);
        var brl = bar.AddComponent<RectLayout>();
        brl.anchorMin = brl.anchorMax = new Vector2(0.5f, 1f);
        brl.anchoredPosition = new Vector2(0, -280);
        brl.sizeDelta = new Vector2(600, 36);
        bar.AddComponent<Slider>().value = 0.7f;
    }

    /// <summary>About 300 objects: a floor, a field of shapes, translucent cones, spinning pieces, sparks and a HUD.</summary>
    public static void Stress(World w)
    {
        AddCamera(w, new Vector3(0, 14, -10), EulerMath.FromEuler(45, 0, 0)).fieldOfView = 60;
        Shape(w, "Floor", PrimitiveShape.Plane, new Vector3(0, 0, 10), new Vector3(30, 1, 30), new Color(0.3f, 0.33f, 0.31f));
        PrimitiveShape[] shapes = [PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule];
        // One mesh serves all the cones, so a change to it would show on each of them; their
        // materials are separate.
        var cone = FanMesh(60, 2.5f, 12);
        int n = 0;
        for (int z = 0; z < 16; z++)
            for (int x = 0; x < 16; x++, n++)
            {
                // Sixteen columns centred on x = 0, from -12 to 12, and sixteen rows from z = 0 to
                // 21.
                var pos = new Vector3((x - 7.5f) * 1.6f, 0.5f, z * 1.4f);
                var color = new Color(0.3f + 0.04f * x, 0.25f + 0.04f * z, 0.5f);
                // A row holds 16 shapes, a multiple of 4, so n % 4 equals x % 4 and each column is
                // of one kind.
                var t = Shape(w, $"Shape {n}", shapes[n % 4], pos, new Vector3(0.7f, 0.7f, 0.7f), color);
                // Picks 26 of the 256 shapes. Where n is also a multiple of 6, such as 30, the
                // cone added below turns with its shape.
                if (n % 10 == 0) t.gameObject.AddComponent<Spin>().degreesPerSecond = new Vector3(0, 90, 0);
                if (n % 6 == 0)
                {
                    var c = w.CreateObject("Cone", t);
                    // The parent's scale of 0.7 applies to this offset: 0.5 - 0.65 * 0.7 = 0.045,
                    // just above the floor. It also shrinks the cone's radius from 2.5 to 1.75.
                    c.transform.localPosition = new Vector3(0, -0.65f, 0);
                    c.AddComponent<MeshFilter>().mesh = cone;
                    c.AddComponent<MeshRenderer>().material = new Material(new Color(1f, 0.8f, 0.2f, 0.3f)) { unlit = true };
                }
            }
        for (int i = 0; i < 6; i++)
            Figure(w, $"Walker {i}", new Vector3(-8 + 3.2f * i, 0, 4), 0, new Color(0.2f, 0.6f, 0.9f)).SetBool("isWalking", true);
        // The four emitters start their timers together and stay in step, so their load comes as
        // 48 particles at once, not spread over the frames.
        for (int i = 0; i < 4; i++)
        {
            var s = w.CreateObject("Sparks");
            s.transform.position = new Vector3(-6 + 4 * i, 1.5f, 8);
            s.transform.rotation = EulerMath.FromEuler(-90, 0, 0);
            s.AddComponent<ParticleEffect>();
            s.AddComponent<Pulse>();
        }
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Rows are 110 apart and 100 high, which leaves a gap of 10 between labels.
        for (int i = 0; i < 4; i++)
            Label(w, canvas.transform, $"Label {i}", $"Coins {1000 * i}", new Vector2(0.5f, 1f), new Vector2(0, -120 - 110 * i), new Vector2(900, 100), 72, Color.White);
        var bar = w.CreateObject("Bar", canvas.transform);
        var brl = bar.AddComponent<RectLayout>();
        brl.anchorMin = brl.anchorMax = new Vector2(0.5f, 0f);
        brl.anchoredPosition = new Vector2(0, 160);
        brl.sizeDelta = new Vector2(800, 40);
        bar.AddComponent<Slider>().value = 0.4f;
    }

    /// <summary>A figure of primitives with a pose driver: limbs hang from joint objects so they swing about the shoulder and hip.</summary>
    public static Animator Figure(World w, string name, Vector3 at, float yaw, Color color)
    {
        var root = w.CreateObject(name);
        // The position is that of the feet: the hips sit at 0.8 and the legs are 0.8 long, so the
        // soles are at the root's own height.
        root.transform.position = at;
        root.transform.rotation = EulerMath.FromEuler(0, yaw, 0);
        var animator = root.AddComponent<Animator>();
        root.AddComponent<PoseDriver>();
        var dark = new Color(color.r * 0.5f, color.g * 0.5f, color.b * 0.5f);
        Child(w, "Body", root.transform, new Vector3(0, 1.15f, 0), new Vector3(0.55f, 0.7f, 0.32f), PrimitiveShape.Cube, color);
        Child(w, "Head", root.transform, new Vector3(0, 1.75f, 0), new Vector3(0.38f, 0.38f, 0.38f), PrimitiveShape.Sphere, new Color(0.95f, 0.8f, 0.65f));
        foreach (var (part, x, y, len, c) in (ReadOnlySpan<(string, float, float, float, Color)>)
                 [("LeftArm", -0.37f, 1.45f, 0.6f, color), ("RightArm", 0.37f, 1.45f, 0.6f, color),
                  ("LeftLeg", -0.14f, 0.8f, 0.8f, dark), ("RightLeg", 0.14f, 0.8f, 0.8f, dark)])
        {
            // The joint itself stays unscaled and only the mesh below it is stretched, so whatever
            // else hangs from the joint, such as the muzzle, keeps its true size and offset.
            var joint = w.CreateObject(part, root.transform);
            joint.transform.localPosition = new Vector3(x, y, 0);
            // Half a length down puts the limb's top end at the joint. A leg's mesh is centred at
            // -0.4 and runs from the hip to 0.8 below it; centred on the joint, it would turn
            // about its middle.
            Child(w, part + " mesh", joint.transform, new Vector3(0, -len / 2, 0), new Vector3(0.17f, len, 0.17f), PrimitiveShape.Cube, c);
            if (part == "RightArm")
            {
                var muzzle = w.CreateObject("Muzzle", joint.transform);
                // Just past the end of the arm: 0.6 + 0.05 = 0.65 below the shoulder.
                muzzle.transform.localPosition = new Vector3(0, -len - 0.05f, 0);
                muzzle.transform.localRotation = EulerMath.FromEuler(90, 0, 0); // the particles leave along the arm
                var fx = muzzle.AddComponent<ParticleEffect>();
                fx.speed = 4f; fx.spread = 0.25f; fx.lifetime = 0.25f; fx.gravity = 0; fx.size = 0.09f;
                fx.color = new Color(1f, 0.9f, 0.4f);
            }
        }
        return animator;
    }

    /// <summary>
    /// Places the object relative to its parent, where Shape places it in the world. The scale is
    /// put on this object alone, so siblings are not stretched.
    /// </summary>
    private static void Child(World w, string name, Engine.Transform parent, Vector3 at, Vector3 scale, PrimitiveShape shape, Color color)
    {
        var o = w.CreateObject(name, parent);
        o.transform.localPosition = at;
        o.transform.localScale = scale;
        o.AddComponent<MeshFilter>().primitive = shape;
        o.AddComponent<MeshRenderer>().material = new Material(color);
    }

    private static Engine.Camera AddCamera(World w, Vector3 position, Quaternion rotation)
    {
        var o = w.CreateObject("Main Camera");
        // Scenes find their view by this tag on the camera's object, so each builder adds just one
        // camera.
        o.tag = "MainCamera";
        o.transform.position = position;
        o.transform.rotation = rotation;
        return o.AddComponent<Engine.Camera>();
    }

    /// <summary>
    /// Each call makes its own Material, so a caller can change one shape's look without touching
    /// the others. The returned transform is the way to the object for turning it, adding
    /// components or hanging children on it.
    /// </summary>
    private static Engine.Transform Shape(World w, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var o = w.CreateObject(name);
        o.transform.position = position;
        o.transform.localScale = scale;
        o.AddComponent<MeshFilter>().primitive = shape;
        o.AddComponent<MeshRenderer>().material = new Material(color);
        return o.transform;
    }

    /// <summary>
    /// The position is measured from the anchor with y upwards: the demo's title at -140 hangs
    /// below the top edge, and its hint at 220 stands above the bottom one.
    /// </summary>
    private static void Label(World w, Engine.Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var o = w.CreateObject(name, parent);
        var rl = o.AddComponent<RectLayout>();
        rl.anchorMin = rl.anchorMax = anchor;
        rl.anchoredPosition = position;
        rl.sizeDelta = size;
        var label = o.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
    }

    /// <summary>A flat fan on the floor opening along +Z, like a guard's view cone.</summary>
    private static Mesh FanMesh(float angleDegrees, float radius, int segments)
    {
        // One apex and segments + 1 rim points: 16 segments take 18 vertices and 48 indices.
        // Vertex 0 is never written and stays at the origin, which is the apex.
        var v = new Vector3[segments + 2];
        var tris = new int[segments * 3];
        for (int i = 0; i <= segments; i++)
        {
            // Runs evenly from minus half the angle to plus half: for 60 degrees in 16 segments, i
            // = 0 gives -30, 8 gives 0 (straight along +Z) and 16 gives 30. The segment count must
            // be at least 1, since zero would divide zero by zero and give NaN.
            float a = (-angleDegrees / 2 + angleDegrees * i / segments) * EulerMath.Deg2Rad;
            v[i + 1] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius;
        }
        // Neighbouring triangles share a rim point, and the last one ends on vertex segments + 1.
        // Going from -X to +X makes each triangle's edge cross product point up; swapping the last
        // two indices would turn the fan over.
        for (int i = 0; i < segments; i++) { tris[3 * i] = 0; tris[3 * i + 1] = i + 1; tris[3 * i + 2] = i + 2; }
        var m = new Mesh { name = "View cone", vertices = v, triangles = tris };
        // Worked out from the vertices and triangles, so it has to follow both.
        m.RecalculateNormals();
        return m;
    }

    /// <summary>Turns its object at a steady rate.</summary>
    public sealed class Spin : Behaviour
    {
        public Vector3 degreesPerSecond;
        /// <summary>
        /// Scaled by the frame's time, so the speed does not depend on the frame rate: 45 degrees a
        /// second is 0.75 in a frame of 1/60 s.
        /// </summary>
        public override void OnFrame() => transform.Rotate(degreesPerSecond * world.Time.deltaTime);
    }

    /// <summary>Emits a burst from its particle effect every half second.</summary>
    public sealed class Pulse : Behaviour
    {
        /// <summary>
        /// World time of the next burst. It starts at 0, so the first frame already emits.
        /// </summary>
        private float _next;
        public override void OnFrame()
        {
            if (world.Time.time < _next) return;
            // Counted from now, not from the time that was due, so a long frame gives one burst
            // and no run of late ones. A burst due at 0.5 but seen at 0.51 puts the next at 1.01.
            _next = world.Time.time + 0.5f;
            GetComponent<ParticleEffect>()?.Emit(12);
        }
    }
}
