using System.Globalization;
using System.Numerics;

namespace Shadowline.Engine;

/// <summary>
/// The one way to step a world without a window: tests, the autoplay command and the benchmarks all
/// drive it through here. Every frame is <see cref="FrameDelta"/> long; the pointer is held or released
/// between frames, and waits run whole frames until a named condition holds.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameDelta = 1f / 60f;

    /// <summary>Where the pointer rests when no position is given: the middle of the reference frame.</summary>
    public static readonly Vector2 Centre = new(RectLayout.ReferenceWidth / 2f, RectLayout.ReferenceHeight / 2f);

    public World World { get; }
    /// <summary>The real time of each frame this host steps.</summary>
    public float FrameDelta { get; }

    public HeadlessHost(BuildList buildList, IPreferences? preferences = null, float frameDelta = DefaultFrameDelta)
        : this(new World(buildList), frameDelta)
    {
        if (preferences is not null) World.Preferences = preferences;
    }

    /// <summary>Steps <paramref name="world"/>, which the host then owns (disposing the host closes it).</summary>
    public HeadlessHost(World world, float frameDelta = DefaultFrameDelta)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!(frameDelta > 0)) throw new ArgumentOutOfRangeException(nameof(frameDelta), frameDelta, "a frame lasts longer than 0 s");
        World = world;
        FrameDelta = frameDelta;
    }

    /// <summary>Loads a scene at once, before the first frame.</summary>
    public HeadlessHost Launch(int buildIndex = 0)
    {
        World.Scenes.LoadNow(buildIndex);
        return this;
    }

    /// <summary>Holds (or, with false, releases) the primary pointer from the next frame on.</summary>
    public void Hold(bool held = true) => World.Input.Report(held);

    /// <summary>Holds or releases the pointer at a position in reference pixels.</summary>
    public void Hold(bool held, Vector2 at) => World.Input.Report(held, at);

    public void Release() => World.Input.Report(false);

    /// <summary>One frame.</summary>
    public void Step() => World.Step(FrameDelta);

    /// <summary>One frame of another length (a first frame, a long stall).</summary>
    public void Step(float realDelta) => World.Step(realDelta);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameDelta);
    }

    /// <summary>Runs the frames that make up <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => RunFrames(FramesIn(seconds));

    /// <summary>Runs until the condition holds, for at most <paramref name="maxSeconds"/>; true if it held.
    /// For waits that may rightly end either way; a wait that must succeed uses the named form.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        int frames = FramesIn(maxSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            World.Step(FrameDelta);
        }
        return condition();
    }

    /// <summary>Runs until <paramref name="what"/> happens; throws a <see cref="HostWaitTimeoutException"/>
    /// naming it and the time waited when it has not within <paramref name="timeoutSeconds"/>.</summary>
    public void RunUntil(string what, Func<bool> condition, float timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(what);
        if (!RunUntil(condition, timeoutSeconds)) throw new HostWaitTimeoutException(what, FramesIn(timeoutSeconds) * FrameDelta);
    }

    /// <summary>Whole frames in a span of time; a span a hair short of a frame boundary through float
    /// rounding (4.9 s of 0.02 s frames) still counts that frame once, not twice.</summary>
    public int FramesIn(float seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a wait lasts 0 s or more");
        return (int)MathF.Ceiling(seconds / FrameDelta - FrameTolerance);
    }

    /// <summary>How far short of a whole frame count a span may fall by rounding alone.</summary>
    private const float FrameTolerance = 1e-3f;

    public void Dispose() => World.Dispose();
}

/// <summary>A <see cref="HeadlessHost"/> wait whose condition never held.</summary>
public sealed class HostWaitTimeoutException(string what, float waitedSeconds)
    : Exception($"waited {waitedSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s for \"{what}\", it did not happen")
{
    public string What { get; } = what;
    public float WaitedSeconds { get; } = waitedSeconds;
}
