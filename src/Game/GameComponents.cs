using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>The game's component types, for the scene loader's registry.</summary>
public static class GameComponents
{
    private static readonly Type[] AllTypes =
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
        typeof(POVDetectionCamera),
        typeof(FOV),
        typeof(EnemyRadar),
        typeof(ConeFlash),
        typeof(RadarMarker),
        typeof(AnalyticsManager),
        typeof(AdsManager),
        typeof(UIManager),
        typeof(UiManager),
        typeof(ScoreScript),
        typeof(CanvasFader),
        typeof(CharecterSelection),
        typeof(LoadCharecter),
        typeof(DailyRewardButton),
        typeof(VibrationCaption),
        typeof(Turntable),
        typeof(ShopDeal),
        typeof(Ads),
        typeof(DeathOverlay),
        typeof(DeathSkip),
        typeof(Tutorail),
        typeof(Scale),
        typeof(Scale13),
        typeof(Scale21),
        typeof(Scale22),
        typeof(Scale25),
        typeof(Scalesecond22),
        typeof(Scalesecond25),
        typeof(SettingsPanel),
        typeof(SettingsLink),
        typeof(OverlayCard),
        typeof(FirstRunHint),
    ];

    // Read-only, so no caller can swap an entry behind the registry's back (a cast gives no array).
    public static IReadOnlyList<Type> Types { get; } = Array.AsReadOnly(AllTypes);

    /// <summary>Adds the game's component types to a scene registry, so scene files can create them.</summary>
    public static ComponentRegistry RegisterAll(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        if (SceneBindings.InUse) CompiledTable.Added(); // compiled constructors and members, before the types are registered
        foreach (var t in Types) registry.Register(t);
        return registry;
    }

    /// <summary>Adds the game's written table once per process, however many registries are made.</summary>
    private static class CompiledTable
    {
        static CompiledTable() => GameSceneBindings.AddAll();

        public static void Added() { }
    }

    /// <summary>A registry with the engine's and the game's components.</summary>
    public static ComponentRegistry CreateRegistry() => RegisterAll(ComponentRegistry.WithEngineTypes());
}
