using System.Numerics;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// The matrices between the game's left-handed world (Y up, +Z forward, +X right) and OpenGL's
/// right-handed clip space. Everything is in System.Numerics' row-vector form (clip = v · M · V · P);
/// <see cref="ToRaylib"/> turns a matrix into the column-major meaning Raylib reads.
/// </summary>
internal static class ViewMath
{
    /// <summary>Mirrors Z: the one place the handedness changes, so the picture is not mirrored.</summary>
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>World to OpenGL eye space (the eye looks along −Z) for a camera at <paramref name="position"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation)) * FlipZ;

    /// <summary>OpenGL perspective: vertical field of view in degrees, depth mapped to −1..1.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 180f;
        near = MathF.Max(near, 1e-4f);
        if (far <= near) far = near + 1f;
        float f = 1f / MathF.Tan(fov / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Raylib stores matrices for column vectors; System.Numerics builds them for row vectors.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Normalised device coordinates of a world point (x right, y up, each −1..1 on screen);
    /// false when the point is behind the eye.</summary>
    public static bool Project(Vector3 world, in Matrix4x4 viewProjection, out Vector3 ndc)
    {
        var c = Vector4.Transform(new Vector4(world, 1), viewProjection);
        ndc = c.W > 1e-6f ? new Vector3(c.X, c.Y, c.Z) / c.W : default;
        return c.W > 1e-6f;
    }
}

/// <summary>Where the portrait frame sits in the window: scaled to fit, centred, bars on the sides or top and bottom.</summary>
internal readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    public static Letterbox Fit(float windowW, float windowH, float frameW, float frameH)
    {
        if (windowW <= 0 || windowH <= 0) return new(0, 0, 0, 0);
        float scale = MathF.Min(windowW / frameW, windowH / frameH);
        float w = frameW * scale, h = frameH * scale;
        return new((windowW - w) / 2f, (windowH - h) / 2f, w, h);
    }

    /// <summary>A window pixel in the UI's reference space (1080×1920, origin top-left), clamped to the frame.</summary>
    public Vector2 ToReference(Vector2 windowPixel, float referenceW = 1080f, float referenceH = 1920f)
    {
        if (Width <= 0 || Height <= 0) return Vector2.Zero;
        float u = Math.Clamp((windowPixel.X - X) / Width, 0f, 1f);
        float v = Math.Clamp((windowPixel.Y - Y) / Height, 0f, 1f);
        return new Vector2(u * referenceW, v * referenceH);
    }
}
