using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// Makes a watcher's fan say what the watcher is doing: it flashes once the watcher has seen the
/// hero, and fades to grey once the first shooting guard's shot has switched the watchers off.
/// </summary>
public sealed class ConeFlash : Component
{
    public POVDetection? watcher;
    public FOV? fan;
    public Color seenColor = new(1f, 0.1f, 0.05f, 0.8f);
    public Color offColor = new(0.55f, 0.55f, 0.55f, 0.18f);
    /// <summary>Flashes per second while seen.</summary>
    public float rate = 5f;

    private Color _base;
    private bool _haveBase;

    public override void OnFrame()
    {
        if (!fan.Exists() || !watcher.Exists()) return;
        var mat = fan.mat;
        if (!_haveBase) { _base = mat.color; _haveBase = true; }
        bool armed = !watcher.shootpov || WatchersOn(watcher);
        if (!watcher.shootpov)
        {
            bool on = ((int)(world.Time.time * rate * 2f) & 1) == 0;
            mat.color = on ? seenColor : _base;
        }
        else mat.color = armed ? _base : offColor;
        // Outlined as a danger while it can kill, plain once the watchers are off, whatever material
        // the level gave the cone.
        mat.danger = armed;
    }

    private static bool WatchersOn(POVDetection w)
    {
        var s = ShootScript.Instance;
        return !SightTest.SpeaksFor(s, w.world) || s!.shoot;
    }
}

/// <summary>Holds a small marker over the guard that an <see cref="EnemyRadar"/> finds nearest.</summary>
public sealed class RadarMarker : Component
{
    public EnemyRadar? radar;
    public GameObject? marker;
    public float height = 2.6f;
    /// <summary>Turns per second, so the marker catches the eye.</summary>
    public float spin = 180f;

    public override void OnFrame()
    {
        if (!marker.Exists()) return;
        var target = radar.Exists() ? radar.closestEnemy : null;
        bool show = target.Exists();
        if (marker.activeSelf != show) marker.SetActive(show);
        if (!show) return;
        var mt = marker.transform;
        mt.position = target!.position + new Vector3(0, height, 0);
        mt.rotation = Quaternion.CreateFromYawPitchRoll(world.Time.time * spin * EulerMath.Deg2Rad, 0, 0);
    }
}
