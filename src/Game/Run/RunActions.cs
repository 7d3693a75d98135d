using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>What the run's responses do to the scene: destroy tagged objects, stop or start the guards, switch the follow camera.</summary>
internal static class RunActions
{
    // Tagged objects a response touches at once; the list grows past it if needed.
    private const int ScratchCapacity = 16;

    private static readonly List<GameObject> Scratch = new(ScratchCapacity);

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
