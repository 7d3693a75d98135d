using Shadowline.Engine;
using Shadowline.Game;

namespace Shadowline.Desktop;

/// <summary>Builds the real game for the window and the commands: content from disk, the save file, local analytics.</summary>
internal static class GameWiring
{
    public static World CreateWorld(DesktopContext ctx)
    {
        var content = ContentPaths.Find();
        var buildList = ContentLoader.LoadBuildList(content, GameComponents.CreateRegistry());
        var prefs = ctx.OpenPreferences();
        try
        {
            return GameBoot.CreateWorld(buildList, prefs, new LocalAnalytics(ctx.DataDir));
        }
        catch
        {
            (prefs as IDisposable)?.Dispose();
            throw;
        }
    }

    /// <summary>Loads every scene of the build list headless; exit code 1 when any has an error.</summary>
    public static int Validate(DesktopContext ctx)
    {
        string content;
        try { content = ContentPaths.Find(); }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine($"shadowline: {e.Message}");
            return 1;
        }
        bool console = Log.ToConsole;
        Log.ToConsole = false; // the validator prints its own lines
        try
        {
            int errors = SceneValidator.ValidateAll(content, GameComponents.CreateRegistry(), Console.Out);
            return errors == 0 ? 0 : 1;
        }
        finally { Log.ToConsole = console; }
    }
}
