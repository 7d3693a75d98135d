using Shadowline.Engine;

namespace Shadowline.Game.Tools;

/// <summary>The game's real content: the component registry scene files may use, and the build list.</summary>
public static class GameContent
{
    /// <summary>Every engine component and every game component.</summary>
    public static ComponentRegistry Registry() => GameComponents.CreateRegistry();

    /// <summary>The build list of <paramref name="contentDir"/>, or of the content folder found from the program.
    /// Throws <see cref="SceneLoadException"/> for a bad build list, <see cref="DirectoryNotFoundException"/> when there is no content.</summary>
    public static BuildList LoadBuildList(string? contentDir = null) =>
        ContentLoader.LoadBuildList(contentDir ?? ContentPaths.Find(), Registry());

    /// <summary>A world over the real content with the given store and the house ad network, ready for <see cref="GameBoot.Launch"/>.
    /// Throws <see cref="AdSettingsException"/> for a bad ad-unit settings file.</summary>
    public static World CreateWorld(IPreferences prefs, IAnalytics? analytics = null, string? contentDir = null, HouseAdOptions? ads = null)
    {
        string dir = contentDir ?? ContentPaths.Find();
        var units = AdUnitSettings.Load(dir);
        var world = GameBoot.CreateWorld(LoadBuildList(dir), prefs, analytics);
        GameBoot.SetUpAds(world, units, ads);
        return world;
    }

    /// <summary>Checks every scene of the build list; prints a line per scene and returns the number of failing ones.</summary>
    public static int Validate(TextWriter output, string? contentDir = null) =>
        SceneValidator.ValidateAll(contentDir ?? ContentPaths.Find(), Registry(), output);
}
