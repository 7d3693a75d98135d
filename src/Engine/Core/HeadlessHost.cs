namespace Shadowline.Engine;

/// <summary>Steps a world without a window, with the real deltas it is given.</summary>
public sealed class HeadlessHost : IDisposable
{
    public World World { get; }

    public HeadlessHost(BuildList buildList, IPreferences? preferences = null)
    {
        World = new World(buildList);
        if (preferences is not null) World.Preferences = preferences;
    }

    public HeadlessHost(World world) { World = world; }

    /// <summary>Loads a scene at once, before the first frame.</summary>
    public HeadlessHost Launch(int buildIndex = 0)
    {
        World.Scenes.LoadNow(buildIndex);
        return this;
    }

    public void Hold(bool held) => World.Input.Report(held);

    public void Step(float realDelta = 1f / 60f) => World.Step(realDelta);

    public void RunFrames(int frames, float realDelta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) World.Step(realDelta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float realDelta = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / realDelta);
        RunFrames(frames, realDelta);
    }

    /// <summary>Runs until the condition holds or the real-time limit passes; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float realDelta = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / realDelta);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            World.Step(realDelta);
        }
        return condition();
    }

    public void Dispose() => World.Dispose();
}
