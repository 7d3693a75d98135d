using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>The game's component types, for the scene loader's registry.</summary>
public static class GameComponents
{
    public static readonly Type[] Types =
    [
        typeof(Loader),
        typeof(Movementtest),
        typeof(CameraFollow),
        typeof(CameraDestroy),
        typeof(NextLevel),
        typeof(GuardMovement),
        typeof(POVDetection),
        typeof(ShootScript),
        typeof(Boss),
        typeof(Boss14),
        typeof(AnalyticsManager),
        typeof(AdsManager),
        typeof(UIManager),
        typeof(Tutorail),
        typeof(Scale),
        typeof(Scale13),
        typeof(Scale21),
        typeof(Scale22),
        typeof(Scale25),
        typeof(Scalesecond22),
        typeof(Scalesecond25),
    ];

    /// <summary>Adds the game's component types to a scene registry, so scene files can create them.</summary>
    public static ComponentRegistry RegisterAll(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var t in Types) registry.Register(t);
        return registry;
    }

    /// <summary>A registry with the engine's and the game's components.</summary>
    public static ComponentRegistry CreateRegistry() => RegisterAll(ComponentRegistry.WithEngineTypes());
}
