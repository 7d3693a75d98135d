namespace Shadowline.Bench;

internal static class PhysicsBench
{
    public static void Run(string[] args) => Console.Error.WriteLine("physics benchmark: not built yet");
}
