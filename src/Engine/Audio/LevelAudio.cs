namespace Shadowline.Engine;

/// <summary>
/// What a scene sounds like: the ground the hero's steps fall on and the loop that plays while the
/// scene is live. A scene without one is concrete underfoot and quiet.
/// </summary>
public sealed class LevelAudio : Behaviour
{
    public const string DefaultSurface = "concrete";

    /// <summary>The ground underfoot ("concrete", "grass"); the step effect is "footstep_" plus it.</summary>
    public string surface = DefaultSurface;
    /// <summary>The loop's sound name; empty for none.</summary>
    public string ambient = "";

    private string? _playing;
    private bool _started;

    // From the first frame on, not at creation: the launch scene hands over to the stored level before
    // its first frame, and its loop should not blip in that moment.
    public override void OnStart()
    {
        _started = true;
        Play();
    }

    public override void OnEnable()
    {
        if (_started) Play();
    }

    private void Play()
    {
        if (string.IsNullOrEmpty(ambient) || _playing is not null) return;
        _playing = ambient;
        world.Services.Require<IAudio>(nameof(LevelAudio)).StartLoop(_playing);
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy() => Stop();

    private void Stop()
    {
        if (_playing is null) return;
        world.Services.Get<IAudio>()?.StopLoop(_playing);
        _playing = null;
    }

    /// <summary>The surface of the scene's <see cref="LevelAudio"/>, or concrete when there is none.</summary>
    public static string SurfaceOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var s = world.FindComponent<LevelAudio>()?.surface;
        return string.IsNullOrEmpty(s) ? DefaultSurface : s;
    }
}
