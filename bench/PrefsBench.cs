namespace Shadowline.Bench;

internal static class PrefsBench
{
    public static void Run(string[] args) => Console.Error.WriteLine("prefs benchmark: not built yet");
}
