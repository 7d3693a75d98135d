namespace Shadowline.Bench;

internal static class FrameBench
{
    public static void Run(string[] args) => Console.Error.WriteLine("frame benchmark: not built yet");
}
