using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Content;

/// <summary>A world over the real content (found by walking up from the test binary), started the way the game starts.</summary>
internal sealed class ContentRun : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly World World;
    public readonly HeadlessHost Host;
    private readonly LogCapture _log = new();

    /// <param name="straight">Started as a player's start straight into <paramref name="level"/> is (the command line).</param>
    public ContentRun(IPreferences? prefs = null, IAnalytics? analytics = null, int? level = null, HouseAdOptions? ads = null, IAudio? audio = null, bool straight = false)
    {
        var services = Fixtures.Services(analytics, audio: audio);
        if (ads is not null) services = services with { AdNetwork = GameServices.HouseAds(ads) };
        World = GameContent.CreateWorld(prefs ?? new MemoryPreferences(), services);
        Host = new HeadlessHost(World, Frame);
        if (straight) GameBoot.LaunchInto(World, level);
        else GameBoot.Launch(World, level);
        Host.Step(); // the stored (or asked-for) level loads at the start of this frame
    }

    public Movementtest Hero => World.FindComponent<Movementtest>() ?? throw new InvalidOperationException($"scene {World.Scenes.activeSceneName} has no hero");

    public void Hold(bool held) => Host.Hold(held);

    /// <summary>Steps until the condition holds or the game time runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, seconds);

    /// <summary>The log lines at warning level or worse, for failure messages.</summary>
    public string Problems() => string.Join("\n", _log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text));

    public void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
    }
}
