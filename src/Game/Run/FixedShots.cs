using System.Numerics;

namespace Shadowline.Game;

/// <summary>
/// Where a trigger response puts the view camera: a world position, world Euler angles (null keeps the
/// camera's turn) and how long the move and the turn take. Levels put the shot's subject where its
/// centre line meets the ground, so the constants live in one place for the responses, the level
/// tests and the contact sheet.
/// </summary>
public readonly record struct FixedShot(string Tag, Vector3 Position, Vector3? Euler, float MoveSeconds, float TurnSeconds, float? FieldOfView = null)
{
    /// <summary>The camera's forward axis at the end of the shot (Euler x pitch, y yaw).</summary>
    public Vector3 Forward(Vector3 keptEuler = default)
    {
        var e = Euler ?? keptEuler;
        float x = e.X * MathF.PI / 180f, y = e.Y * MathF.PI / 180f;
        return new Vector3(MathF.Sin(y) * MathF.Cos(x), -MathF.Sin(x), MathF.Cos(y) * MathF.Cos(x));
    }

    /// <summary>Where the centre line meets the ground (y = 0), or null when it looks level or up.</summary>
    public Vector3? GroundPoint(Vector3 keptEuler = default)
    {
        var f = Forward(keptEuler);
        if (f.Y > -1e-4f) return null;
        float t = -Position.Y / f.Y;
        return Position + f * t;
    }
}

public static class FixedShots
{
    public static readonly FixedShot Destroy = new(Tags.Destroy, new(3.8f, 8.5f, 5.8f), new(26.5f, -114.5f, 0), 4f, 4f);
    public static readonly FixedShot Destroy11 = new(Tags.Destroy11, new(5.89f, 9.68f, 8.32f), new(26.5f, -112.5f, 0), 4f, 4f);
    public static readonly FixedShot Final = new(Tags.Final, new(1.1f, 13.3f, 12.6f), new(48f, -149f, 0), 4f, 4f);
    public static readonly FixedShot Final14 = new(Tags.Final14, new(-1.2f, 9.5f, -0.27f), new(44.07001f, 337.7f, 0), 2f, 2f);
    public static readonly FixedShot Cube24 = new(Tags.Cube24, new(-16.63f, 9.5f, -0.27f), new(44.07001f, 337.7f, 0), 2f, 2f);
    public static readonly FixedShot Cube25 = new(Tags.Cube25, new(-3.22f, 9.5f, -0.27f), new(44.07001f, 337.7f, 0), 2f, 2f, FieldOfView: 70f);
    public static readonly FixedShot Wall = new(Tags.Wall, new(-2.5f, 3.19f, 6f), new(26.5f, -173.39f, 0), 1f, 1f);
    public static readonly FixedShot Wall4 = new(Tags.Wall4, new(-5.25f, 4.12f, 2.43f), new(35.016f, -88.3f, 0), 1.5f, 1.5f);
    public static readonly FixedShot Wall18 = new(Tags.Wall18, new(-9.5f, 3.8f, 5.5f), new(29.2f, 197f, 0), 1f, 1f);
    /// <summary>Moves only; the camera keeps the turn the follow camera gave it.</summary>
    public static readonly FixedShot Cube10 = new(Tags.Cube10, new(-4.48f, 7.13f, 2.92f), null, 2f, 0f);
    public static readonly FixedShot Cube16 = new(Tags.Cube16, new(-14.37f, 7.1f, -5.8f), new(40f, 359.3f, 0), 4f, 4f);
    public static readonly FixedShot Cube18 = new(Tags.Cube18, new(5.5f, 7.1f, 3.2f), new(34.8f, -88f, 0), 2f, 3f);
    public static readonly FixedShot Wall21 = new(Tags.Wall21, new(-21.3f, 3.8f, 5.5f), new(29.2f, -154.6f, 0), 3f, 3f);

    /// <summary>On leaving a "cube10" volume the camera slides along x to here.</summary>
    public const float Cube10ExitX = -10.28f;

    /// <summary>Every fixed shot, in the order the entry dispatch tests their tags.</summary>
    public static readonly FixedShot[] All = [Destroy, Final, Final14, Cube24, Cube25, Wall, Wall4, Cube10, Destroy11, Cube16, Cube18, Wall18, Wall21];

    public static FixedShot? Find(string tag)
    {
        foreach (var s in All) if (s.Tag == tag) return s;
        return null;
    }
}
