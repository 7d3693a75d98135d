using System.Numerics;

namespace Shadowline.Engine;

/// <summary>
/// A scene's light, which sets its mood: one sun (colour and the direction it shines in), the
/// ambient from the sky above and the ground below, and how dark the contact shadows under things
/// are. The renderer uses the first enabled one; a scene without one gets the defaults here.
/// </summary>
public sealed class SceneLight : Behaviour
{
    // Down, to the right and away from a camera looking along +Z, so the faces a player sees first
    // (top, left, front) are the bright ones.
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
    public static readonly Color DefaultColor = new(0.78f, 0.76f, 0.72f);
    public static readonly Color DefaultSkyColor = new(0.42f, 0.44f, 0.50f);
    public static readonly Color DefaultGroundColor = new(0.24f, 0.22f, 0.21f);

    /// <summary>The sun's colour; channels may go above 1 for a harsh light.</summary>
    public Color color = DefaultColor;
    /// <summary>The way the light travels (it need not be of length 1).</summary>
    public Vector3 direction = DefaultDirection;
    /// <summary>Ambient on faces that look up.</summary>
    public Color skyColor = DefaultSkyColor;
    /// <summary>Ambient on faces that look down.</summary>
    public Color groundColor = DefaultGroundColor;
    /// <summary>0 leaves things without contact shadows, 1 is the usual darkness.</summary>
    public float shadowStrength = 1f;

    /// <summary><see cref="direction"/> of length 1; a zero or broken one falls back to the default rather than lighting nothing.</summary>
    public Vector3 NormalizedDirection
    {
        get
        {
            float len = direction.Length();
            return len > 1e-6f && float.IsFinite(len) ? direction / len : DefaultDirection;
        }
    }
}
