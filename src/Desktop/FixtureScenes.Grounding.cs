using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Desktop;

// The grounding cards: what the window tests read contact shadows and the scene light from.
internal static partial class FixtureScenes
{
    public static readonly Vector3 GroundingEye = new(0, 7, -1);
    public static readonly Vector3 GroundingEuler = new(55, 0, 0);
    public const float GroundingFieldOfView = 60;
    public static readonly Color GroundingFloor = new(0.7f, 0.7f, 0.7f);
    public static readonly Color GroundingCubeColor = new(0.5f, 0.5f, 0.5f);
    /// <summary>A 1×1×1 cube standing on the floor (its centre), which casts a contact shadow.</summary>
    public static readonly Vector3 StandingCubeAt = new(0, 0.5f, 5);
    /// <summary>The same cube with <see cref="MeshRenderer.castShadows"/> off.</summary>
    public static readonly Vector3 UnshadowedCubeAt = new(-2.2f, 0.5f, 5);
    /// <summary>A flat 1.2×0.02×1.2 slab lying on the floor: flat things cast nothing.</summary>
    public static readonly Vector3 RugAt = new(2.2f, 0.01f, 5);
    public const float RugHalf = 0.6f;

    /// <summary>The lit card's light: straight down, so a top face gets sky + sun and a side face half sky, half ground.</summary>
    public static readonly Color LitSun = new(0.9f, 0.3f, 0.1f);
    public static readonly Color LitSky = new(0.05f, 0.1f, 0.3f);
    public static readonly Color LitGround = new(0.02f, 0.02f, 0.02f);

    /// <summary>The cards' camera, looking down at a wide light floor.</summary>
    private static void GroundingFloorAndCamera(World w)
    {
        var cam = AddCamera(w, GroundingEye, EulerMath.FromEuler(GroundingEuler.X, GroundingEuler.Y, GroundingEuler.Z));
        cam.fieldOfView = GroundingFieldOfView;
        cam.backgroundColor = TestCardBackground;
        Shape(w, "Floor", PrimitiveShape.Plane, new Vector3(0, 0, 6), new Vector3(30, 1, 30), GroundingFloor);
    }

    /// <summary>A floor with a standing cube, an opted-out cube and a flat slab, in the default light.</summary>
    public static void Grounding(World w)
    {
        GroundingFloorAndCamera(w);
        Shape(w, "Standing cube", PrimitiveShape.Cube, StandingCubeAt, Vector3.One, GroundingCubeColor);
        var unshadowed = Shape(w, "Unshadowed cube", PrimitiveShape.Cube, UnshadowedCubeAt, Vector3.One, GroundingCubeColor);
        unshadowed.gameObject.GetComponent<MeshRenderer>()!.castShadows = false;
        Shape(w, "Rug", PrimitiveShape.Cube, RugAt, new Vector3(2 * RugHalf, 0.02f, 2 * RugHalf), GroundingCubeColor);
    }

    /// <summary>The grounding card under a <see cref="SceneLight"/> of its own, with contact shadows switched off.</summary>
    public static void GroundingLit(World w)
    {
        Grounding(w);
        var light = w.CreateObject("Light").AddComponent<SceneLight>();
        light.color = LitSun;
        light.skyColor = LitSky;
        light.groundColor = LitGround;
        light.direction = new Vector3(0, -1, 0);
        light.shadowStrength = 0;
    }

    /// <summary>The marks card's see-through danger stripe, lying exactly on the painted strip it crosses.</summary>
    public static readonly Vector3 MarkStripeAt = new(0, 0.02f, 5);
    public static readonly float[] MarkStripesAt = [3.5f, 6.5f, 10f];
    public static readonly Color MarkStripeColor = new(0.78f, 0.29f, 0.23f, 0.4f);
    public static readonly Color MarkStripColor = new(0.95f, 0.77f, 0f);

    /// <summary>A painted strip along the view and a see-through danger stripe across it, their tops in one plane
    /// (as a level's platform edge and a crossing stripe): the stripe must show over the strip.</summary>
    public static void Marks(World w)
    {
        GroundingFloorAndCamera(w);
        var strip = Shape(w, "Painted strip", PrimitiveShape.Cube, MarkStripeAt, new Vector3(0.3f, 0.02f, 30), MarkStripColor);
        var paint = strip.gameObject.GetComponent<MeshRenderer>()!;
        paint.material.unlit = true;
        paint.castShadows = false;
        foreach (var z in MarkStripesAt)
        {
            var stripe = Shape(w, "Crossing stripe", PrimitiveShape.Cube, MarkStripeAt with { Z = z }, new Vector3(8, 0.02f, 1.6f), MarkStripeColor);
            var mark = stripe.gameObject.GetComponent<MeshRenderer>()!;
            mark.material = new Material(MarkStripeColor) { transparent = true, unlit = true, danger = true };
            mark.castShadows = false;
        }
    }
}
