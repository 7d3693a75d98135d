using System.Globalization;
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tools;

/// <summary>
/// Plays the real game headless from launch, as a cautious player would: holds to walk, lets go
/// while a guard is about to cross the path just ahead (or a laser bar or beam would reach it, at
/// the size the zones it passes will give it), sits out the stops that halt the hero, takes the
/// first choice at a choice stop and the level-complete overlay's first button (next level).
/// Caught once in a level, it presses revive, watches the rewarded video to its end and walks on;
/// caught again, the level is lost. Prints one line per level. Level designers use it to check
/// that levels can be won.
/// </summary>
public static partial class Autoplay
{
    public const int DefaultLevels = 3;
    public const int MaxLevels = 1000;
    public const float FrameDelta = 1f / 60f;
    /// <summary>A level whose hero gains no ground for this long (game seconds) is stuck.</summary>
    public const float StuckSeconds = 60f;
    /// <summary>And one that takes longer than this in all is stuck too.</summary>
    public const float LevelSecondsLimit = 600f;
    /// <summary>Revives a level may use before a death ends it.</summary>
    public const int RevivesPerLevel = 1;
    /// <summary>How long a dead hero waits for the revive to come through before the level counts as lost.</summary>
    public const float ReviveWaitSeconds = 30f;

    /// <summary>Runs the command; returns 0 when every level was completed, 1 when one was not (or the
    /// game could not start).</summary>
    public static int Run(AutoplayOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        if (options.Levels is < 1 or > MaxLevels) throw new ArgumentOutOfRangeException(nameof(options), options.Levels, $"autoplay plays 1 to {MaxLevels} levels");
        var dataDir = options.DataDir;
        int levels = options.Levels;

        SqlitePreferences? sqlite = null;
        try
        {
            IPreferences prefs;
            string? folder = null;
            try { prefs = dataDir is null ? new MemoryPreferences() : sqlite = new SqlitePreferences(folder = DataFolder.Prepare(dataDir)); }
            catch (StorageException e)
            {
                output.WriteLine($"autoplay: {e.Message}");
                return 1;
            }

            BuildList list;
            AdUnitSettings units;
            try { (list, units) = GameContent.Load(); }
            catch (Exception e) when (GameContent.IsContentFault(e))
            {
                output.WriteLine($"autoplay: cannot read the content: {e.Message}");
                return 1;
            }

            // With a data folder the run is recorded like a player's, so the analytics report shows it.
            // The house network answers at once: headless frames run far faster than real time. Its
            // answers and the calendar's day go by the world, so the run's replay plays the same.
            var ads = new HouseAdOptions { LatencySeconds = 0, WorldClock = true };
#pragma warning disable RS0030 // the calendar's day: read once at the start and kept in the replay
            var today = DateOnly.FromDateTime(DateTime.Now);
#pragma warning restore RS0030
            var services = GameServices.Defaults(folder) with
            {
                AdNetwork = GameServices.HouseAds(ads),
                AdUnits = units,
                Calendar = new LocalDailyRewardCalendar(DailyRewards.Days, dataDir: null, () => today),
            };
            using var world = GameBoot.CreateWorld(list, prefs, services);
            var start = Replays.Start(world, level: null, today, ads);
            var tape = InputTape.WholeRun();
            var report = options.ReportPath is null && options.ReportPngPath is null ? null : new List<AutoplayLevel>();
            bool all = Play(world, levels, output, tape, report);
            if (!all) WriteReplay(options, folder, start with { Frames = tape.ToArray(), EndHash = Replays.Hash(world) }, world.Scenes.activeSceneIndex, output);
            if (report is not null && !WriteReport(options, report, output)) return 1;
            return all ? 0 : 1;
        }
        finally { sqlite?.Dispose(); }
    }

    /// <summary>The replay of a failed run, so the failure can be watched and debugged: into the given folder,
    /// else the data folder's replays folder (the default data folder for a run on a fresh store).</summary>
    private static void WriteReplay(AutoplayOptions options, string? dataDir, Recording recording, int level, TextWriter output)
    {
        try
        {
            string dir = options.ReplayDir ?? Path.Combine(dataDir ?? DataFolder.Default, ReplayFolder);
#pragma warning disable RS0030 // a file name for people, stamped with their clock
            var path = Path.Combine(dir, $"autoplay-level-{level}-{DateTime.Now:yyyyMMdd-HHmmss}.replay");
#pragma warning restore RS0030
            ReplayFile.Write(path, recording);
            output.WriteLine($"autoplay: the run's replay is {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StorageException or ArgumentException)
        {
            output.WriteLine($"autoplay: the run's replay could not be written: {e.Message}");
        }
    }

    /// <summary>The data folder's subfolder for replays written by the game and its tools.</summary>
    public const string ReplayFolder = "replays";

    /// <summary>Launches <paramref name="world"/> and plays <paramref name="levels"/> levels; true when all were completed.
    /// With <paramref name="tape"/>, every frame's input is added to it; with <paramref name="report"/>, each decided level.</summary>
    public static bool Play(World world, int levels, TextWriter output, InputTape? tape = null, List<AutoplayLevel>? report = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(output);
        var pilot = new Pilot(new HeadlessHost(world, FrameDelta), tape); // the caller keeps owning the world
        try
        {
            GameBoot.Launch(world);
            int done = 0;
            while (done < levels)
            {
                var outcome = pilot.Frame();
                if (outcome is null) continue;
                var (index, text, won) = outcome.Value;
                output.WriteLine($"level {index}: {text}");
                report?.Add(new AutoplayLevel(index, world.Scenes.activeSceneName, won, pilot.Seconds, pilot.Deaths, pilot.Revives, pilot.Demand, text));
                if (!won) return false;
                done++;
                if (done < levels) pilot.GoOn();
            }
            return true;
        }
        catch (Exception e)
        {
            // A broken scene or a component fault: one line naming it, not a trace.
            output.WriteLine($"level {world.Scenes.activeSceneIndex}: stopped by an error: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Drives the pointer one frame at a time. Looks ahead along the hero's path and every guard's
    /// patrol, both of which are known exactly, so it can tell whether walking on now would meet a guard.
    /// </summary>
    public sealed partial class Pilot(HeadlessHost host, InputTape? tape = null)
    {
        private readonly World _world = host.World;

        /// <summary>How far ahead the walk is checked, in seconds.</summary>
        public const float Horizon = 3f;
        public const float LookStep = 0.05f;
        /// <summary>Room kept between the hero and a guard on top of their touching distance.</summary>
        public const float Margin = 0.6f;

        private static readonly Vector2 Rest = HeadlessHost.Centre;

        private readonly List<GuardMovement> _guards = new(16);
        private readonly List<float> _guardRadii = new(16);
        private readonly HazardForecast _hazards = new();
        private Scene? _scene;
        private Movementtest? _hero;
        private float _heroRadius;
        private int _frames, _lastGainFrame;
        private float _best;
        private bool _panelWasShown, _reported;
        private Button? _click;
        private int _clickPhase;
        private int _revives, _deadFrames, _reviveAskedFrame;
        private bool _wasDead;

        /// <summary>Another tool's say over each frame's pointer (the soak's random holds and clicks).</summary>
        public Func<(bool held, Vector2 at), (bool held, Vector2 at)>? Steer;

        /// <summary>After a completed level: press the overlay's first button.</summary>
        public void GoOn()
        {
            if (_hero?.canvas is { } canvas && canvas.Exists()) StartClick(FirstButton(canvas));
        }

        /// <summary>Reports the input for one frame and steps it; returns the level's outcome once it is decided.</summary>
        public (int index, string text, bool won)? Frame()
        {
            if (!ReferenceEquals(_world.Scenes.activeScene, _scene)) Enter(_world.Scenes.activeScene);
            var (held, at) = Decide();
            if (Steer is not null) (held, at) = Steer((held, at));
            var input = new InputFrame(host.FrameDelta, held, at, UiKey.None, _world.Device.hasFocus ? FrameSignals.Focused : FrameSignals.None);
            tape?.Add(input);
            input.Apply(_world, pause: null);
            _frames++;
            // A click that loaded another scene during this step: judge it from its own first frame.
            if (!ReferenceEquals(_world.Scenes.activeScene, _scene)) return null;
            return _reported ? null : Judge();
        }

        private void Enter(Scene? scene)
        {
            _scene = scene;
            _hero = _world.FindComponent<Movementtest>();
            _heroRadius = _hero is null ? 0.5f : Radius(_hero.gameObject);
            _frames = _lastGainFrame = 0;
            _best = float.NegativeInfinity;
            _panelWasShown = _reported = false;
            _click = null;
            _revives = _deadFrames = 0;
            _reviveAskedFrame = -1_000_000;
            _wasDead = false;
            ResetTally();
            EnterOpponents();
        }

        private string Revived => $"(revived {_revives.ToString(CultureInfo.InvariantCulture)})";

        private (int, string, bool)? Judge()
        {
            int index = _world.Scenes.activeSceneIndex;
            float seconds = _frames * FrameDelta;
            if (!_hero.Exists())
            {
                // The launch scene moves on by itself; anything else without a hero is not a level.
                if (seconds > 2f) return Report(index, "stuck (no hero in this scene)", false);
                return null;
            }
            if (_hero.IsDead)
            {
                if (!_wasDead) { _wasDead = true; _deadFrames = 0; TallyDeath(); }
                _deadFrames++;
                if (_revives < RevivesPerLevel && _deadFrames * FrameDelta < ReviveWaitSeconds + _hero.timeLeft) return null;
                return Report(index, $"died at {_hero.distanceTravelled.ToString("0.0", CultureInfo.InvariantCulture)} {Revived}", false);
            }
            if (_wasDead) { _wasDead = false; _revives++; }
            if (SeenByWatcher(_hero))
            {
                TallyDeath();
                return Report(index, $"seen at {_hero.distanceTravelled.ToString("0.0", CultureInfo.InvariantCulture)} {Revived}", false);
            }
            if (_hero.canvas.Exists() && _hero.canvas.activeInHierarchy)
                return Report(index, $"completed in {seconds.ToString("0.0", CultureInfo.InvariantCulture)} s {Revived}", true);

            if (_hero.distanceTravelled > _best + 0.01f) { _best = _hero.distanceTravelled; _lastGainFrame = _frames; }
            if ((_frames - _lastGainFrame) * FrameDelta > StuckSeconds || seconds > LevelSecondsLimit)
                return Report(index, $"stuck at {_hero.distanceTravelled.ToString("0.0", CultureInfo.InvariantCulture)}", false);
            return null;
        }

        private (int, string, bool) Report(int index, string text, bool won)
        {
            _reported = true;
            return (index, text, won);
        }

        private (bool held, Vector2 at) Decide()
        {
            if (_click is not null) return ClickStep();
            var hero = _hero;
            if (!hero.Exists()) return (false, Rest);

            // An ad on screen: watch the rewarded video to its end, then close it.
            var card = AdCard.Showing(_world);
            if (card is not null)
            {
                if ((card.Earned || !card.Rewarded) && card.CanClose && FirstButton(card.gameObject) is { } close)
                {
                    StartClick(close);
                    return ClickStep();
                }
                return (false, Rest);
            }
            // Caught: press revive on the death overlay, again each second until the video shows.
            if (hero.IsDead)
            {
                var overlay = hero.canvasRestart;
                if (_revives < RevivesPerLevel && overlay.Exists() && overlay.activeInHierarchy
                    && _frames - _reviveAskedFrame >= (int)(1f / FrameDelta) && FirstButton(overlay) is { } revive)
                {
                    _reviveAskedFrame = _frames;
                    StartClick(revive);
                    return ClickStep();
                }
                return (false, Rest);
            }

            // A choice stop: take the first choice, once each time its panel shows.
            bool shown = hero.pannel is { } panel && panel.Exists() && panel.activeInHierarchy;
            if (shown && !_panelWasShown && FirstButton(hero.pannel!) is { } choice)
            {
                _panelWasShown = true;
                StartClick(choice);
                return ClickStep();
            }
            if (!shown) _panelWasShown = false;

            return (Walk(hero), Rest);
        }

        private void StartClick(Button? button)
        {
            _click = button;
            _clickPhase = 0;
        }

        /// <summary>Up over the button, down, up again: the router clicks on the release.</summary>
        private (bool, Vector2) ClickStep()
        {
            var b = _click!;
            var at = b.IsDestroyed ? Rest : UiLayout.ComputeReferenceRect(b.gameObject).center;
            int phase = _clickPhase++;
            if (phase >= 2) _click = null;
            return (phase == 1, at);
        }

        private static Button? FirstButton(GameObject root)
        {
            var t = root.transform;
            var b = root.GetComponent<Button>();
            if (b is not null && b.interactable && UiLayout.IsVisible(b)) return b;
            for (int i = 0; i < t.childCount; i++)
                if (FirstButton(t.GetChild(i).gameObject) is { } found) return found;
            return null;
        }

        /// <summary>Walk unless walking on meets a guard within the horizon while standing still does not,
        /// or meets one sooner than standing still would.</summary>
        private bool ShouldWalk(Movementtest hero)
        {
            var path = hero.walkPath;
            if (!hero.isMovable || !path.Exists()) return true;
            _guards.Clear();
            _world.FindComponents(_guards);
            _guardRadii.Clear();
            for (int i = 0; i < _guards.Count; i++) _guardRadii.Add(Radius(_guards[i].gameObject));
            _hazards.Prepare(_world, _guards, (int)(Horizon / LookStep) + 2, LookStep);
            float speed = MathF.Max(hero.speed, Loader.Instance.Exists() ? Loader.Instance.moveSpeed : 0f);
            float walking = MathF.Min(FirstTouch(hero, path, speed), FirstSight(hero, path, speed));
            if (float.IsPositiveInfinity(walking)) return true;
            float standing = MathF.Min(FirstTouch(hero, path, 0f), FirstSight(hero, path, 0f));
            return walking >= standing;
        }

        /// <summary>Seconds until the hero, moving along its path at <paramref name="speed"/>, would come within reach of a guard.</summary>
        private float FirstTouch(Movementtest hero, BezierPath path, float speed)
        {
            float d0 = hero.distanceTravelled;
            var here = hero.transform.position;
            ClearShotsAhead(_guards.Count);
            int k = 0;
            for (float t = 0; t <= Horizon; t += LookStep, k++)
            {
                var h = speed > 0 ? path.GetPointAtDistance(d0 + speed * t) : here;
                for (int i = 0; i < _guards.Count; i++)
                {
                    var g = _guards[i];
                    if (g.IsDestroyed || !g.gameObject.activeInHierarchy || !g.walkPath.Exists()) continue;
                    // Bars and beams: their box, sized by the zones they will be in.
                    if (_hazards.IsBar(i))
                    {
                        if (_hazards.Touches(i, k, h, _heroRadius + HazardForecast.BarMargin)) return t;
                        continue;
                    }
                    var p = g.isMovableGuard ? g.walkPath.GetPointAtDistance(g.DistanceTravelled + g.moveSpeed * t) : g.transform.position;
                    if (ShotAhead(i, g, p, h, t)) continue;
                    float reach = _heroRadius + _guardRadii[i] + Margin + FrontMargin(g, p, h, t);
                    float dx = p.X - h.X, dz = p.Z - h.Z;
                    if (dx * dx + dz * dz < reach * reach) return t;
                }
            }
            return float.PositiveInfinity;
        }

        /// <summary>How far an object's own collider reaches from its centre across the ground.</summary>
        private static float Radius(GameObject o)
        {
            var c = o.GetComponent<Collider>();
            if (c is null) return 0.5f;
            var (min, max) = c.bounds;
            return MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f;
        }
    }
}
