using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tools;

/// <summary>What the soak command was asked for, already checked by the host's command line.</summary>
/// <param name="Frames">Frames to play (1/60 s each).</param>
/// <param name="Seed">Seeds both the world and the soak's own choices, so a run can be replayed.</param>
/// <param name="DataDir">Keep the save there; null plays on a fresh save in a temporary folder, removed afterwards.</param>
public sealed record SoakOptions(int Frames, int Seed, string? DataDir = null);

/// <summary>
/// Plays the campaign headless for a long time, as a restless player would: the cautious autoplay
/// walks, and on top of it come random holds and releases, instant clicks on whatever button is on
/// screen (menus, offers, the shop and its purchases, the overlays), pauses, focus losses, revives.
/// Reports key=value lines: exceptions, managed heap and RSS at the start, after each level and at
/// the end, and whether the stored values agree with what the run earned and spent.
/// </summary>
public static class Soak
{
    public const float FrameDelta = 1f / 60f;
    private static readonly int[] Earnings = [500, 5000, 2000, 250, 100, 300, 1000, 1500];
    private static readonly string[] UnlockKeys = [Loader.KeyTiger, Loader.KeyGreen, Loader.KeyBlue, Loader.KeyGrey, Loader.KeyHeadphone, Loader.KeyHeadgear];

    public static int Run(SoakOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        string? temp = null;
        string folder;
        try
        {
            folder = options.DataDir is null ? temp = Directory.CreateTempSubdirectory("shadowline-soak-").FullName : DataFolder.Prepare(options.DataDir);
        }
        catch (Exception e) when (e is StorageException or IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"soak: {e.Message}");
            return 1;
        }
        try
        {
            using var prefs = new SqlitePreferences(folder);
            var (list, units) = GameContent.Load();
            var services = GameServices.Defaults(folder) with
            {
                // Some loads bring no ad, so the retries and the offers without a video are exercised too.
                AdNetwork = GameServices.HouseAds(new HouseAdOptions { LatencySeconds = 0, Fill = 0.8 }),
                AdUnits = units,
            };
            using var world = GameBoot.CreateWorld(list, prefs, services);
            world.SetSeed(options.Seed);
            world.CatchComponentErrors = true;
            return new Session(world, prefs, options, output).Play() ? 0 : 1;
        }
        catch (Exception e) when (e is SceneLoadException or AdSettingsException or StorageException or DirectoryNotFoundException)
        {
            output.WriteLine($"soak: cannot start: {e.Message}");
            return 1;
        }
        finally
        {
            if (temp is not null)
            {
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
            }
        }
    }

    private sealed class Session
    {
        private readonly World _world;
        private readonly IPreferences _prefs;
        private readonly SoakOptions _o;
        private readonly TextWriter _out;
        private readonly Random _random;
        private readonly Autoplay.Pilot _pilot;
        private readonly List<Button> _buttons = new(64);

        private int _frame, _escaped, _logErrors, _shopVisits;
        private int _randomHoldFrames, _pauseFrames, _unfocusFrames, _failures, _levelsWon, _clicks, _purchases, _pauses, _focusLosses;
        private bool _randomHeld;
        private long _earned, _spent, _unexplained;
        private int _lastScore = -1, _lastUnlocks;
        private Vector2? _tap;

        public Session(World world, IPreferences prefs, SoakOptions o, TextWriter output)
        {
            _world = world;
            _prefs = prefs;
            _o = o;
            _out = output;
            _random = new Random(o.Seed);
            _pilot = new Autoplay.Pilot(new HeadlessHost(world, FrameDelta)) { Steer = Steer };
        }

        private void CountError(LogLevel level, string _)
        {
            if (level == LogLevel.Error) Interlocked.Increment(ref _logErrors);
        }

        public bool Play()
        {
            Log.Written += CountError;
            try { return PlayFrames(); }
            finally { Log.Written -= CountError; }
        }

        private bool PlayFrames()
        {
            Memory("start");
            GameBoot.Launch(_world);
            int startScore = _prefs.GetInt(Loader.KeyScore, 0);
            for (_frame = 0; _frame < _o.Frames; _frame++)
            {
                (int index, string text, bool won)? outcome = null;
                try { outcome = _pilot.Frame(); }
                catch (Exception e)
                {
                    _escaped++;
                    _out.WriteLine($"escaped=frame {_frame}: {e.GetType().Name}: {e.Message}");
                    if (_escaped > 10) break;
                }
                Account();
                if (outcome is { } r) Decided(r.index, r.text, r.won);
                Chaos();
            }
            var store = Loader.Instance;
            int score = store.Exists() ? store.score : -1;
            bool consistent = store.Exists() && _prefs.GetInt(Loader.KeyScore, 0) == score && score >= 0
                && _unexplained == 0 && score == (long)startScore + _earned - _spent && StoredInRange();
            Memory("end");
            _out.WriteLine($"frames={_o.Frames.ToString(CultureInfo.InvariantCulture)}");
            _out.WriteLine($"seed={_o.Seed.ToString(CultureInfo.InvariantCulture)}");
            _out.WriteLine($"levels_won={_levelsWon.ToString(CultureInfo.InvariantCulture)}");
            _out.WriteLine($"clicks={_clicks.ToString(CultureInfo.InvariantCulture)}");
            _out.WriteLine($"pauses={_pauses.ToString(CultureInfo.InvariantCulture)}");
            _out.WriteLine($"focus_losses={_focusLosses.ToString(CultureInfo.InvariantCulture)}");
            _out.WriteLine($"shop_visits={_shopVisits.ToString(CultureInfo.InvariantCulture)}");
            _out.WriteLine($"purchases={_purchases.ToString(CultureInfo.InvariantCulture)}");
            _out.WriteLine($"coins_earned={_earned.ToString(CultureInfo.InvariantCulture)}");
            _out.WriteLine($"coins_spent={_spent.ToString(CultureInfo.InvariantCulture)}");
            _out.WriteLine($"coins_unexplained={_unexplained.ToString(CultureInfo.InvariantCulture)}");
            _out.WriteLine($"score={score.ToString(CultureInfo.InvariantCulture)}");
            _out.WriteLine($"stored_consistent={(consistent ? "true" : "false")}");
            _out.WriteLine($"log_errors={_logErrors.ToString(CultureInfo.InvariantCulture)}");
            int exceptions = _escaped + _world.ErrorCount;
            _out.WriteLine($"exceptions={exceptions.ToString(CultureInfo.InvariantCulture)}");
            return exceptions == 0 && consistent;
        }

        private bool StoredInRange()
        {
            foreach (var k in UnlockKeys)
                if (_prefs.GetInt(k, 0) is not (0 or 1)) return false;
            int scene = _prefs.GetInt(Loader.KeyActiveScene, Loader.FirstLevel);
            float speed = _prefs.GetFloat(Loader.KeyMoveSpeed, 0f);
            return scene is >= 1 and <= Loader.FirstLevel && (speed == 0f || (speed >= Loader.BaseMoveSpeed && speed < 3.8f))
                && _prefs.GetInt(Loader.KeySelectedCharecter, 0) is >= 0 and <= 6;
        }

        /// <summary>Every change of the balance must be a known reward, or a purchase that unlocked a character.</summary>
        private void Account()
        {
            var store = Loader.Instance;
            if (!store.Exists()) return;
            int unlocks = 0;
            foreach (var k in UnlockKeys) unlocks += _prefs.GetInt(k, 0);
            int score = store.score;
            if (_lastScore >= 0 && score != _lastScore)
            {
                long d = (long)score - _lastScore;
                if (d > 0)
                {
                    _earned += d;
                    if (!IsEarning(d) && score != int.MaxValue) _unexplained += d;
                }
                else
                {
                    _spent -= d;
                    if (unlocks <= _lastUnlocks || !IsPrice(-d)) _unexplained -= d;
                    else _purchases++;
                }
            }
            _lastScore = score;
            _lastUnlocks = unlocks;
        }

        private static bool IsEarning(long d)
        {
            // Several rewards can land in one frame (a daily claim with a video's coins); each is a known amount.
            foreach (var a in Earnings) if (d == a) return true;
            foreach (var a in Earnings) foreach (var b in Earnings) if (d == a + b) return true;
            return false;
        }

        private static bool IsPrice(long d) =>
            Array.IndexOf(CharecterSelection.BuyPrice, (int)d) > 0 || Array.IndexOf(CharecterSelection.RewardPrice, (int)d) > 0;

        private void Decided(int index, string text, bool won)
        {
            if (won)
            {
                _levelsWon++;
                _failures = 0;
                Memory("level_" + index.ToString(CultureInfo.InvariantCulture));
                // Next, or now and then the start with 2000 coins.
                if (_random.NextDouble() < 0.3 && ClickNamed("Start with 2000")) return;
                _pilot.GoOn();
                return;
            }
            // The shop has no hero: look through the characters, try to buy the one shown, start again.
            if (index == GameBoot.LaunchScene)
            {
                _shopVisits++;
                for (int i = _random.Next(1, 4); i > 0; i--) ClickNamed("Next"); // the cheaper characters, so the coins reach
                ClickNamed(_random.Next(2) == 0 ? "Price plate" : "Video offer");
                // A locked character fades the start; walk back to one that is ours (character 0 always is).
                for (int i = 0; i < 7; i++)
                {
                    if (ClickNamed("Start")) return;
                    ClickNamed("Previous");
                }
                if (Loader.Instance.Exists()) Loader.Instance.LoadScene();
                return;
            }
            // Lost: retry twice, then skip the level as its skip button would.
            if (++_failures <= 2 && ClickNamed("Retry")) return;
            _failures = 0;
            var store = Loader.Instance;
            if (store.Exists()) { store.SaveScene(); store.LoadScene(); }
            _out.WriteLine($"skipped={index.ToString(CultureInfo.InvariantCulture)}: {text}");
        }

        /// <summary>Random holds, releases and instant clicks over what the cautious player would do.</summary>
        private (bool, Vector2) Steer((bool held, Vector2 at) wanted)
        {
            if (_tap is Vector2 at)
            {
                _tap = null;
                _world.Input.ReportPress(at);
                _world.Input.ReportRelease(at);
                return (false, at);
            }
            if (_randomHoldFrames > 0) { _randomHoldFrames--; return (_randomHeld, wanted.at); }
            return wanted;
        }

        private void Chaos()
        {
            if (_pauseFrames > 0 && --_pauseFrames == 0) TogglePause();
            if (_unfocusFrames > 0 && --_unfocusFrames == 0)
            {
                _world.SetFocus(true);
                // Losing focus paused the game and its panel waits for Resume, as a player would press it.
                if (_pauseFrames == 0 && Loader.Instance.Exists() && Loader.Instance.pause.Exists() && Loader.Instance.pause.activeSelf) Loader.Instance.OnResume();
            }
            double r = _random.NextDouble();
            if (r < 0.004) { _randomHoldFrames = _random.Next(5, 90); _randomHeld = _random.Next(2) == 0; }
            else if (r < 0.010) TapRandomButton();
            else if (r < 0.0106 && _pauseFrames == 0) { TogglePause(); _pauseFrames = _random.Next(10, 120); _pauses++; }
            else if (r < 0.0112 && _unfocusFrames == 0) { _world.SetFocus(false); _unfocusFrames = _random.Next(10, 120); _focusLosses++; }
            else if (r < 0.0116) ClickNamed("Shop"); // the shop now and then, for its purchases
        }

        private void TogglePause()
        {
            if (Loader.Instance.Exists()) Loader.Instance.TogglePause();
        }

        private void TapRandomButton()
        {
            _buttons.Clear();
            _world.FindComponents(_buttons);
            _buttons.RemoveAll(b => !b.interactable || !UiLayout.IsVisible(b));
            if (_buttons.Count == 0) return;
            var b = _buttons[_random.Next(_buttons.Count)];
            _tap = UiLayout.ComputeReferenceRect(b.gameObject).center;
            _clicks++;
        }

        private bool ClickNamed(string name)
        {
            if (!UiRouter.Click(_world, name)) return false;
            _clicks++;
            return true;
        }

        private void Memory(string at)
        {
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            using var self = Process.GetCurrentProcess();
            long rss = self.WorkingSet64;
            string prefix = at is "start" or "end" ? "" : at + "_";
            _out.WriteLine($"{prefix}heap_mb{(prefix.Length == 0 ? "_" + at : "")}={Mb(heap)}");
            _out.WriteLine($"{prefix}rss_mb{(prefix.Length == 0 ? "_" + at : "")}={Mb(rss)}");
            // What the collector holds from the system besides the live objects: tells heap growth from native growth.
            if (prefix.Length == 0) _out.WriteLine($"gc_committed_mb_{at}={Mb(GC.GetGCMemoryInfo().TotalCommittedBytes)}");
        }

        private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
    }
}
