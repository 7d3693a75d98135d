namespace Shadowline.Engine;

/// <summary>The clock of one world.</summary>
public sealed class TimeState
{
    /// <summary>A real frame longer than this counts as this long, so a stall does not fling objects.</summary>
    public const float MaxUnscaledDelta = 1f / 3f;
    /// <summary>At most this many physics steps per frame; the rest of a backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 50;

    private float _timeScale = 1f;

    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float time { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float fixedTime { get; internal set; }
    public float realtimeSinceStartup { get; internal set; }
    public long frameCount { get; internal set; }
    /// <summary>True while the world runs its components' physics steps.</summary>
    public bool inPhysicsStep { get; internal set; }
    internal float frameDeltaTime;
    internal float accumulator;
    /// <summary>Counts physics steps; a transform moved in the latest one is drawn between its two placements.</summary>
    internal int stepIndex;

    /// <summary>How far drawing stands between the last two physics steps: the accumulator's remainder over a step, 0 to 1.</summary>
    public float stepFraction => fixedDeltaTime > 0 ? Math.Clamp(accumulator / fixedDeltaTime, 0f, 1f) : 1f;
    /// <summary>While above 0 (an ad card is up) scaled time stands still, whatever the time scale.</summary>
    internal int holds;

    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    internal void Advance(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        realtimeSinceStartup += realDelta;
        unscaledDeltaTime = MathF.Min(realDelta, MaxUnscaledDelta);
        unscaledTime += unscaledDeltaTime;
        frameDeltaTime = holds > 0 ? 0f : unscaledDeltaTime * _timeScale;
        deltaTime = frameDeltaTime;
        time += frameDeltaTime;
        frameCount++;
    }
}

/// <summary>The current world's clock.</summary>
public static class Time
{
    private static TimeState T => World.Require().Time;
    public static float deltaTime => T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float fixedDeltaTime => T.fixedDeltaTime;
    public static float time => T.time;
    public static float unscaledTime => T.unscaledTime;
    public static float realtimeSinceStartup => T.realtimeSinceStartup;
    public static long frameCount => T.frameCount;
    public static float timeScale { get => T.timeScale; set => T.timeScale = value; }
}
