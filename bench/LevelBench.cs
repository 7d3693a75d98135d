namespace Shadowline.Bench;

internal static class LevelBench
{
    public static void Run(string[] args) => Console.Error.WriteLine("level benchmark: not built yet");
}
