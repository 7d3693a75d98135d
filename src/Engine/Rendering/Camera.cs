namespace Shadowline.Engine;

/// <summary>A view into the world; the renderer uses the object tagged "MainCamera", else the first enabled camera.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public Color backgroundColor = new(0.55f, 0.62f, 0.70f);

    /// <summary>The camera the frame is drawn from.</summary>
    public static Camera? Main(World world)
    {
        var tagged = world.FindWithTag("MainCamera");
        var cam = tagged?.GetComponent<Camera>();
        if (cam is not null && cam.isActiveAndEnabled) return cam;
        return world.FindComponent<Camera>() is { isActiveAndEnabled: true } first ? first : FirstEnabled(world);
    }

    private static Camera? FirstEnabled(World world)
    {
        foreach (var o in world.Objects)
        {
            if (!o.activeInHierarchy) continue;
            var c = o.GetComponent<Camera>();
            if (c is not null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    public static Camera? main => World.Current is { } w ? Main(w) : null;
}
