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
    ];

    /// <summary>Adds every game component type to a scene registry, so scene files can create them.</summary>
    public static ComponentRegistry RegisterAll(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry.RegisterAssembly(typeof(GameComponents).Assembly);
    }

    /// <summary>A registry with the engine's and the game's components.</summary>
    public static ComponentRegistry CreateRegistry() => RegisterAll(ComponentRegistry.WithEngineTypes());

    /// <summary>Hands every game component type to <paramref name="register"/>.</summary>
    public static void RegisterAll(Action<Type> register)
    {
        ArgumentNullException.ThrowIfNull(register);
        foreach (var t in Types) register(t);
    }
}
