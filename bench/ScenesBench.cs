namespace Shadowline.Bench;

internal static class ScenesBench
{
    public static void Run(string[] args) => Console.Error.WriteLine("scenes benchmark: not built yet");
}
