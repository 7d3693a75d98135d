using System.Numerics;
using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Tools;

public class HazardForecastTests : IDisposable
{
    private readonly World _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>A bar 3.5 long reaching across x = 0 from x = 1.8, riding along z at 1 unit a second;
    /// a Scale22 zone over z = 4..6 shrinks it to 1.7, clear of x = 0.</summary>
    private GuardMovement Setup(bool withZone)
    {
        var rail = _world.CreateObject("Rail");
        rail.transform.position = new Vector3(1.8f, 0, 0);
        var path = rail.AddComponent<BezierPath>();
        path.closed = true;
        // Out along x = 1.9, back along x = 1.7, tight turns at the ends (as the levels lay their rails).
        path.points = [new(0, 1, 0), new(0.1f, 1, 0.4f), new(0.1f, 1, 2.5f), new(0.1f, 1, 5), new(0.1f, 1, 7.5f), new(0.1f, 1, 9.6f), new(0, 1, 10),
            new(-0.1f, 1, 9.6f), new(-0.1f, 1, 7.5f), new(-0.1f, 1, 5), new(-0.1f, 1, 2.5f), new(-0.1f, 1, 0.4f)];
        var bar = _world.CreateObject("Bar", rail.transform);
        bar.tag = Tags.Circle;
        bar.transform.localScale = new Vector3(-3.5f, 0.08f, 0.16f);
        var g = bar.AddComponent<GuardMovement>();
        g.walkPath = path;
        g.moveSpeed = 1f;
        bar.AddComponent<BoxCollider>().isTrigger = true;
        bar.AddComponent<Rigidbody>();
        if (withZone)
        {
            var zone = _world.CreateObject("Zone");
            zone.transform.position = new Vector3(1.8f, 1, 5);
            zone.AddComponent<BoxCollider>().isTrigger = true;
            zone.AddComponent<Scale22>();
        }
        _world.Step(0.0001f);
        return g;
    }

    [Theory]
    [InlineData(2f, true, true)]    // long before the zone
    [InlineData(5f, true, false)]   // short inside it
    [InlineData(5f, false, true)]   // no zone: as long as ever
    [InlineData(8f, true, true)]    // long again once it has left
    public void The_forecast_sizes_a_bar_by_the_zones_it_will_pass(float seconds, bool withZone, bool touches)
    {
        var g = Setup(withZone);
        var forecast = new HazardForecast();
        const float step = 0.05f;
        forecast.Prepare(_world, [g], 200, step);
        Assert.True(forecast.IsBar(0));
        int k = (int)(seconds / step);
        // The hero stands on the walkway line where the bar will be then.
        var at = g.walkPath!.GetPointAtDistance(g.DistanceTravelled + seconds);
        Assert.Equal(touches, forecast.Touches(0, k, new Vector3(0, 0, at.Z), 0.35f + HazardForecast.BarMargin));
    }

    [Fact]
    public void A_guard_with_a_body_is_left_to_the_disc_check()
    {
        var g = _world.CreateObject("Guard");
        g.tag = Tags.Circle;
        g.AddComponent<CapsuleCollider>();
        var gm = g.AddComponent<GuardMovement>();
        gm.walkPath = _world.CreateObject("Loop").AddComponent<BezierPath>();
        var forecast = new HazardForecast();
        forecast.Prepare(_world, [gm], 10, 0.05f);
        Assert.False(forecast.IsBar(0));
    }
}
