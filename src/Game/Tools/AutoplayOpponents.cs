using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tools;

// The autoplay pilot's sense of the opponents: it waits while walking on would carry the hero into
// a watcher's cone (as the cone will stand by then), and it keeps clear of a shooting guard's or a
// boss's front, so it comes at them from beside or behind, where the hero shoots.
public static partial class Autoplay
{
    public sealed partial class Pilot
    {
        /// <summary>Room kept around a watcher's cone: degrees on either side and units of reach.</summary>
        public const float ConeAngleMargin = 7f;
        public const float ConeReachMargin = 0.8f;
        /// <summary>A turning watcher's body trails the object it follows by up to about this long.</summary>
        public const float TurnLag = 1f;
        /// <summary>Extra room kept in front of a shooting guard or a boss: its front is where it cannot be shot.</summary>
        public const float ShooterFrontMargin = 1.6f;

        private readonly List<POVDetection> _watchers = new(8);
        private readonly List<POVDetectionCamera> _turners = new(8);
        private readonly Dictionary<GuardMovement, (Component opponent, float maxAngle)> _fronts = new();
        private readonly List<ShootScript> _shooterScratch = new(8);
        private readonly List<Boss> _bossScratch = new(2);
        private readonly List<Boss14> _boss14Scratch = new(2);
        private static readonly float[] Lags = [0f, 0.25f, 0.5f, 0.75f, 1f];

        private void EnterOpponents()
        {
            _watchers.Clear();
            _turners.Clear();
            _fronts.Clear();
            _world.FindComponents(_watchers);
            _world.FindComponents(_turners);
            _shooterScratch.Clear(); _world.FindComponents(_shooterScratch);
            foreach (var s in _shooterScratch) AddFront(s, s.guardMovement, s.maxAngle);
            _bossScratch.Clear(); _world.FindComponents(_bossScratch);
            foreach (var b in _bossScratch) AddFront(b, b.guardMovement, b.maxAngle);
            _boss14Scratch.Clear(); _world.FindComponents(_boss14Scratch);
            foreach (var b in _boss14Scratch) AddFront(b, b.guardMovement, b.maxAngle);
        }

        private void AddFront(Component opponent, GuardMovement? gm, float maxAngle)
        {
            if (gm is not null) _fronts[gm] = (opponent, maxAngle);
        }

        /// <summary>The run was ended by a look: the death overlay is up without a guard's touch.</summary>
        private static bool SeenByWatcher(Movementtest hero) =>
            !hero.IsDead && hero.canvasRestart.Exists() && hero.canvasRestart.activeInHierarchy;

        /// <summary>Extra reach kept from guard <paramref name="g"/> at <paramref name="p"/> when the hero at
        /// <paramref name="h"/> would stand in front of it, for a guard that is shot only from beside or behind.</summary>
        private float FrontMargin(GuardMovement g, Vector3 p, Vector3 h, float t)
        {
            if (!_fronts.TryGetValue(g, out var f) || !f.opponent.Exists()) return 0f;
            if (f.opponent is ShootScript s && (!s.guard1.Exists() || !s.shoot)) return 0f;
            var forward = g.isMovableGuard && g.walkPath.Exists()
                ? Vector3.Transform(Vector3.UnitZ, g.walkPath.GetRotationAtDistance(g.DistanceTravelled + g.moveSpeed * t))
                : g.transform.forward;
            var to = h - p;
            to.Y = 0;
            forward.Y = 0;
            return SightTest.Angle(forward, to) < f.maxAngle ? ShooterFrontMargin : 0f;
        }

        private readonly List<bool> _shotAhead = new(16);

        private void ClearShotsAhead(int n)
        {
            _shotAhead.Clear();
            for (int i = 0; i < n; i++) _shotAhead.Add(false);
        }

        /// <summary>Whether guard <paramref name="i"/> will have been shot by the time the hero stands at
        /// <paramref name="h"/>: a shooting guard that the hero reaches from beside or behind falls before it can touch.</summary>
        private bool ShotAhead(int i, GuardMovement g, Vector3 p, Vector3 h, float t)
        {
            if (_shotAhead[i]) return true;
            if (!_fronts.TryGetValue(g, out var f) || f.opponent is not ShootScript s || !s.Exists() || !s.guard1.Exists()) return false;
            if (!s.shoot) return true;
            var w = POVDetection.Instance;
            if (SightTest.SpeaksFor(w, _world) && !w!.shootpov) return false;
            var to = h - p;
            to.Y = 0;
            // Half a unit short of the reach, so the real test is sure to pass when the hero gets there.
            if (to.Length() > s.maxRadius - 0.5f) return false;
            var forward = g.isMovableGuard && g.walkPath.Exists()
                ? Vector3.Transform(Vector3.UnitZ, g.walkPath.GetRotationAtDistance(g.DistanceTravelled + g.moveSpeed * t))
                : g.transform.forward;
            forward.Y = 0;
            if (SightTest.Angle(forward, to) < s.maxAngle + 5f) return false;
            // A wall or a door between them keeps the guard standing.
            var eye = new Vector3(p.X, s.transform.position.Y, p.Z);
            var line = h - eye;
            if (_world.Physics.Raycast(eye, line, out var hit, line.Length(), Physics.DefaultRaycastLayers) && BlocksShot(hit.collider.gameObject)) return false;
            _shotAhead[i] = true;
            return true;
        }

        private static bool BlocksShot(GameObject o) =>
            o.CompareTag(Tags.Wall) || o.CompareTag(Tags.Wall4) || o.CompareTag(Tags.Wall6_2) || o.CompareTag(Tags.Door) || o.CompareTag(Tags.Wall18);

        /// <summary>Seconds until the hero, moving along its path at <paramref name="speed"/>, would be seen by a watcher.</summary>
        private float FirstSight(Movementtest hero, BezierPath path, float speed)
        {
            if (_watchers.Count == 0) return float.PositiveInfinity;
            float d0 = hero.distanceTravelled;
            var here = hero.transform.position;
            for (float t = 0; t <= Horizon; t += LookStep)
            {
                var h = speed > 0 ? path.GetPointAtDistance(d0 + speed * t) : here;
                for (int i = 0; i < _watchers.Count; i++)
                {
                    var w = _watchers[i];
                    if (!w.Exists() || !w.isActiveAndEnabled || !w.player.Exists()) continue;
                    if (!WatchersOn(w)) continue;
                    if (WouldSee(w, hero, h, t)) return t;
                }
            }
            return float.PositiveInfinity;
        }

        private static bool WatchersOn(POVDetection w)
        {
            var s = ShootScript.Instance;
            return !SightTest.SpeaksFor(s, w.world) || s!.shoot;
        }

        /// <summary>Whether watcher <paramref name="w"/>, as it will stand in <paramref name="t"/> seconds,
        /// would see a hero standing at <paramref name="h"/>.</summary>
        private bool WouldSee(POVDetection w, Movementtest hero, Vector3 h, float t)
        {
            var eye = w.transform;
            // A watcher carried by a patrol looks where the patrol will have turned it.
            var gm = Ancestor<GuardMovement>(eye);
            if (gm is not null && gm.isMovableGuard && gm.walkPath.Exists())
            {
                var g = gm.transform;
                var inv = Quaternion.Inverse(g.rotation);
                var localPos = Vector3.Transform(eye.position - g.position, inv);
                var localFwd = Vector3.Transform(eye.forward, inv);
                float d = gm.DistanceTravelled + gm.moveSpeed * t;
                var rot = gm.walkPath.GetRotationAtDistance(d);
                var pos = gm.walkPath.GetPointAtDistance(d);
                return Sees(w, hero, pos + Vector3.Transform(localPos, rot), Vector3.Transform(localFwd, rot), h);
            }
            // A watcher whose body follows a moving object looks towards where that object was a little earlier.
            var turner = TurnerOf(eye);
            if (turner is not null)
            {
                var pivot = turner.Camera!.transform;
                var lure = turner.circle!.GetComponent<GuardMovement>();
                float heading = Heading(pivot.forward);
                var offset = eye.position - pivot.position;
                if (t < TurnLag && Sees(w, hero, eye.position, eye.forward, h)) return true;
                for (int k = 0; k < Lags.Length; k++)
                {
                    var target = lure is not null && lure.isMovableGuard && lure.walkPath.Exists()
                        ? lure.walkPath.GetPointAtDistance(lure.DistanceTravelled + lure.moveSpeed * (t - Lags[k]))
                        : turner.circle.transform.position;
                    var to = target - pivot.position;
                    if (to.X * to.X + to.Z * to.Z < 1e-6f) continue;
                    var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z) - heading);
                    if (Sees(w, hero, pivot.position + Vector3.Transform(offset, turn), Vector3.Transform(eye.forward, turn), h)) return true;
                }
                return false;
            }
            return Sees(w, hero, eye.position, eye.forward, h);
        }

        /// <summary>The watcher's test with some room: within reach, inside the cone widened a little,
        /// and no "Obstacle" first on the line (the hero's own collider, where it stands now, is looked past).</summary>
        private static bool Sees(POVDetection w, Movementtest hero, Vector3 eye, Vector3 forward, Vector3 h)
        {
            var v = h - eye;
            float dist = v.Length();
            if (dist > w.maxRadius + ConeReachMargin || dist < 1e-4f) return false;
            if (SightTest.Angle(forward, v) > w.maxAngle + ConeAngleMargin) return false;
            var physics = w.world.Physics;
            var dir = v / dist;
            var from = eye;
            float left = dist;
            for (int tries = 0; tries < 3; tries++)
            {
                if (!physics.Raycast(from, dir, out var hit, left, Physics.DefaultRaycastLayers)) return true;
                var o = hit.collider.gameObject;
                if (o.CompareTag(Tags.Obstacle)) return false;
                if (!ReferenceEquals(o, hero.gameObject)) return true;
                float step = hit.distance + 0.05f;
                from += dir * step;
                left -= step;
                if (left <= 0) return true;
            }
            return true;
        }

        private POVDetectionCamera? TurnerOf(Transform eye)
        {
            for (int i = 0; i < _turners.Count; i++)
            {
                var c = _turners[i];
                if (!c.Exists() || !c.circle.Exists() || !c.Camera.Exists()) continue;
                for (var t = eye; t is not null; t = t.parent)
                    if (ReferenceEquals(t, c.Camera.transform)) return c;
            }
            return null;
        }

        private static T? Ancestor<T>(Transform t) where T : class
        {
            for (var p = t; p is not null; p = p.parent)
                if (p.gameObject.GetComponent<T>() is { } found) return found;
            return null;
        }

        private static float Heading(Vector3 f) => MathF.Atan2(f.X, f.Z);
    }
}
