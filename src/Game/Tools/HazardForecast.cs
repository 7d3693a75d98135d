using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tools;

/// <summary>
/// Autoplay's look at hazards that are not people: laser bars and beams (a "Circle" with a box the
/// hero can touch). Their reach is a long thin box, not a disc, and it changes as they pass the zone
/// scalers, so the forecast follows each bar along its patrol, works out its size from the zones it
/// will be in (a zone's inside scale while in it, its outside scale once it has left), and measures
/// the gap between the hero and the box.
/// </summary>
internal sealed class HazardForecast
{
    /// <summary>Room kept between the hero and a bar; bars are drawn exactly, so this can be small.</summary>
    public const float BarMargin = 0.12f;
    /// <summary>The hero's height: a box above it (a bar's zone sensor) cannot touch it.</summary>
    public const float HeroHeight = 1.8f;

    private readonly List<ZoneScaler> _zones = new(8);
    private readonly List<(Vector3 min, Vector3 max)> _zoneBounds = new(8);
    private readonly List<BoxCollider> _boxes = new(4);
    private readonly List<GuardMovement> _guards = new(16);
    private readonly List<BoxCollider?> _bars = new(16);
    private readonly List<Vector3[]> _plans = new(16);
    private float _step;

    /// <summary>Reads the zones and plans every bar among <paramref name="guards"/> over <paramref name="steps"/> look-ahead steps.</summary>
    public void Prepare(World world, List<GuardMovement> guards, int steps, float step)
    {
        Refresh(world);
        _step = step;
        _guards.Clear();
        _bars.Clear();
        for (int i = 0; i < guards.Count; i++)
        {
            var g = guards[i];
            _guards.Add(g);
            var bar = g.IsDestroyed || !g.walkPath.Exists() ? null : Bar(g);
            _bars.Add(bar);
            if (_plans.Count <= i) _plans.Add(new Vector3[steps]);
            if (_plans[i].Length < steps) _plans[i] = new Vector3[steps];
            if (bar is not null) PlanScales(g, _plans[i], steps, step);
        }
    }

    public bool IsBar(int index) => index < _bars.Count && _bars[index] is not null;

    /// <summary>True when bar <paramref name="index"/>, at look-ahead step <paramref name="k"/>, comes within <paramref name="reach"/> of the hero's centre.</summary>
    public bool Touches(int index, int k, Vector3 hero, float reach) =>
        Touches(_guards[index], _bars[index]!, _plans[index], k, _step, hero, reach);

    /// <summary>Reads where the zones stand; call once before the guards are looked at.</summary>
    private void Refresh(World world)
    {
        _zones.Clear();
        _zoneBounds.Clear();
        world.FindComponents(_zones);
        foreach (var z in _zones)
        {
            var c = z.GetComponent<Collider>();
            _zoneBounds.Add(c is null ? (Vector3.Zero, Vector3.Zero) : c.bounds);
        }
    }

    /// <summary>The box of <paramref name="g"/> that the hero can touch, or null for a guard with a body (use its disc).</summary>
    private BoxCollider? Bar(GuardMovement g)
    {
        _boxes.Clear();
        g.gameObject.GetComponents(_boxes);
        foreach (var b in _boxes)
        {
            var (min, max) = b.bounds;
            if (b.enabled && max.Y > 0 && min.Y < HeroHeight) return b;
        }
        return null;
    }

    /// <summary>Works out the bar's scale at each look-ahead step (index k is time k × <paramref name="step"/>).</summary>
    private void PlanScales(GuardMovement g, Vector3[] scales, int steps, float step)
    {
        var s = g.transform.localScale;
        int previous = -1;
        for (int k = 0; k < steps; k++)
        {
            int zone = ZoneAt(g, k * step, s);
            if (k == 0) previous = zone;
            if (zone >= 0) s = _zones[zone].InsideScale;
            else if (previous >= 0) s = _zones[previous].OutsideScale;
            previous = zone;
            scales[k] = s;
        }
    }

    private static bool Touches(GuardMovement g, BoxCollider bar, Vector3[] scales, int k, float step, Vector3 hero, float reach)
    {
        Pose(g, k * step, out var pos, out var rot);
        var scale = scales[Math.Min(k, scales.Length - 1)];
        var centre = pos + Vector3.Transform(bar.center * scale, rot);
        var half = Vector3.Abs(bar.size * scale) * 0.5f;
        // The hero in the bar's own axes (rotation only; the scale is in the half extents).
        var local = Vector3.Transform(hero - centre, Quaternion.Inverse(rot));
        float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0), dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0);
        return dx * dx + dz * dz < reach * reach;
    }

    private static void Pose(GuardMovement g, float t, out Vector3 pos, out Quaternion rot)
    {
        var path = g.walkPath!;
        if (!g.isMovableGuard) { pos = g.transform.position; rot = g.transform.rotation; return; }
        float d = g.DistanceTravelled + g.moveSpeed * t;
        pos = path.GetPointAtDistance(d);
        rot = path.GetRotationAtDistance(d);
    }

    /// <summary>The zone one of the bar's boxes is in at time <paramref name="t"/> (its centre inside the zone's bounds), or -1.</summary>
    private int ZoneAt(GuardMovement g, float t, Vector3 scale)
    {
        if (_zones.Count == 0) return -1;
        Pose(g, t, out var pos, out var rot);
        _boxes.Clear();
        g.gameObject.GetComponents(_boxes);
        foreach (var b in _boxes)
        {
            var c = pos + Vector3.Transform(b.center * scale, rot);
            for (int i = 0; i < _zones.Count; i++)
            {
                if (_zones[i].IsDestroyed || !_zones[i].gameObject.activeInHierarchy) continue;
                var (min, max) = _zoneBounds[i];
                if (c.X >= min.X && c.X <= max.X && c.Y >= min.Y && c.Y <= max.Y && c.Z >= min.Z && c.Z <= max.Z) return i;
            }
        }
        return -1;
    }
}
