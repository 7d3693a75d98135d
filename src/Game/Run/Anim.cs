using Shadowline.Engine;

namespace Shadowline.Game;

internal static class Anim
{
    /// <summary>Sets a bool on every controller in list order, so whichever model is shown plays it.</summary>
    public static void SetAll(List<Animator> anim, string name, bool value)
    {
        for (int i = 0; i < anim.Count; i++)
        {
            var a = anim[i];
            if (a is not null) a.SetBool(name, value);
        }
    }
}

/// <summary>Small helpers the run's responses share.</summary>
internal static class Level
{
    private static readonly List<GameObject> Scratch = new(16);

    /// <summary>Destroys every active object carrying <paramref name="tag"/> now; returns how many.</summary>
    public static int DestroyAllTagged(World world, string tag)
    {
        Scratch.Clear();
        world.FindAllWithTag(tag, Scratch);
        int n = Scratch.Count;
        for (int i = 0; i < n; i++) Component.Destroy(Scratch[i]);
        Scratch.Clear();
        return n;
    }

    /// <summary>Writes the patrol flag of every guard (objects tagged "Circle").</summary>
    public static void SetAllGuardsMovable(World world, bool movable)
    {
        Scratch.Clear();
        world.FindAllWithTag(Tags.Circle, Scratch);
        for (int i = 0; i < Scratch.Count; i++)
        {
            var g = Scratch[i].GetComponent<GuardMovement>();
            if (g is not null) g.isMovableGuard = movable;
        }
        Scratch.Clear();
    }

    /// <summary>The follow camera on the object tagged "MainCamera", if there is one.</summary>
    public static CameraFollow? FollowCamera(World world) => world.FindWithTag(Tags.MainCamera)?.GetComponent<CameraFollow>();

    public static void SetFollow(World world, bool on)
    {
        var f = FollowCamera(world);
        if (f is not null) f.enabled = on;
    }
}

/// <summary>Tags the game's code tests.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string MainCamera = "MainCamera";
    public const string Circle = "Circle";
    public const string Obstacle = "Obstacle";
    public const string Exit = "Exit";
    public const string Destroy = "Destroy";
    public const string Destroy11 = "Destroy11";
    public const string Wall = "Wall";
    public const string Wall4 = "Wall4";
    public const string Wall6_2 = "Wall6-2";
    public const string Wall18 = "Wall18";
    public const string Wall21 = "Wall21";
    public const string Door = "door";
    public const string Door4 = "door4";
    public const string Door6 = "door6";
    public const string Final = "Final";
    public const string Final14 = "Final14";
    public const string Cube24 = "Cube24";
    public const string Cube25 = "Cube25";
    public const string Cube10 = "cube10";
    public const string Cube10_2 = "cube10-2";
    public const string Cube16 = "Cube16";
    public const string Cube18 = "Cube18";
    public const string Guard = "Guard";
}
