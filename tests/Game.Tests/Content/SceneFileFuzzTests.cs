using Shadowline.Engine;
using Shadowline.Game.Tools;
using Shadowline.Tests.Shared;
using Xunit.Abstractions;

namespace Shadowline.Game.Tests.Content;

/// <summary>
/// Seeded damage to the game's own scene files and a prefab they all use: truncation, bit flips,
/// huge numbers, wrong types, deep nesting, long strings. Each damaged file is read as the game
/// reads it and gives a <see cref="SceneLoadException"/> (one line, naming the file) or loads; nothing else.
/// </summary>
public sealed class SceneFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 20261223;
    private const int CasesPerFile = 60;
    private readonly string _content = Copy(ContentPaths.Find());

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private static string Copy(string from)
    {
        var to = Directory.CreateTempSubdirectory("shadowline-fuzz-").FullName;
        foreach (var f in Directory.EnumerateFiles(from, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return to;
    }

    [Theory]
    [InlineData("scenes/level26.json", "scenes/level26.json")]
    [InlineData("scenes/level05.json", "scenes/level05.json")]
    [InlineData("scenes/shop.json", "scenes/shop.json")]
    [InlineData("prefabs/LevelUI.json", "scenes/level01.json")]  // a prefab is read through the scenes that place it
    public void A_damaged_scene_file_gives_its_one_named_error_or_loads(string damaged, string read)
    {
        var registry = GameContent.Registry();
        string path = Path.Combine(_content, damaged);
        string original = File.ReadAllText(path);
        var failures = new List<string>();
        int ran = 0, refused = 0;
        try
        {
            foreach (var (what, bytes) in new FileMutator(Seed).Json(original, CasesPerFile))
            {
                File.WriteAllBytes(path, bytes);
                ran++;
                try { new SceneFileSource(_content, read, registry).Prepare(); }
                catch (SceneLoadException e)
                {
                    refused++;
                    if (e.Message.Contains('\n') || e.Message.Length > 2000 || !e.Message.Contains(".json"))
                        failures.Add($"{what}: not one readable line naming the file: {e.Message[..Math.Min(200, e.Message.Length)]}");
                }
                catch (Exception e) { failures.Add($"{what}: {e.GetType().Name}: {e.Message}"); }
            }
        }
        finally { File.WriteAllText(path, original); }
        output.WriteLine($"{damaged}: {ran} damaged copies, {refused} refused");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
