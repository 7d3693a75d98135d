using System.Numerics;

namespace Shadowline.Engine;

/// <summary>
/// One-time set-up inside the runtime library that every scene build needs and that costs milliseconds
/// the first time in a process: turning Euler angles into a rotation runs the library's vector sine and
/// cosine, whose first call alone takes 3-5 ms. It is started on a worker when the first scene or prefab
/// file is read, so it runs while the files are parsed instead of in front of the first object.
/// </summary>
internal static class FirstLoad
{
    private static int _started;

    public static void Begin()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var worker = new Thread(static () => _ = EulerMath.FromEuler(new Vector3(30, 45, 10))) { IsBackground = true, Name = "First load" };
        worker.Start();
    }
}
