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

    /// <summary>The build list and the ad units of one content folder (the one found from the program when null).
    /// Throws what <see cref="IsContentFault"/> names.</summary>
    public static (BuildList List, AdUnitSettings AdUnits) Load(string? contentDir = null)
    {
        string dir = contentDir ?? ContentPaths.Find();
        return (LoadBuildList(dir), AdUnitSettings.Load(dir));
    }

    /// <summary>Whether <paramref name="e"/> is how <see cref="Load"/> reports a missing or broken content folder.</summary>
    public static bool IsContentFault(Exception e) => e is SceneLoadException or DirectoryNotFoundException or AdSettingsException;

    /// <summary>A world over the real content with the given store and services, ready for <see cref="GameBoot.Launch"/>.
    /// The ad units come from the content's settings file unless the services name them; a bad file
    /// throws <see cref="AdSettingsException"/>.</summary>
    public static World CreateWorld(IPreferences prefs, GameServices? services = null, string? contentDir = null)
    {
        string dir = contentDir ?? ContentPaths.Find();
        services ??= GameServices.Defaults();
        if (services.AdUnits is null) services = services with { AdUnits = AdUnitSettings.Load(dir) };
        return GameBoot.CreateWorld(LoadBuildList(dir), prefs, services);
    }

    /// <summary>Checks every scene of the build list; prints a line per scene and returns the number of failing ones.</summary>
    public static int Validate(TextWriter output, string? contentDir = null) =>
        SceneValidator.ValidateAll(contentDir ?? ContentPaths.Find(), Registry(), output);
}
