using System.Globalization;
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The hero's controller and the hub of a level: walks the level path while the pointer is held,
/// owns the run's state and answers the tagged trigger volumes along the path.
/// </summary>
public sealed partial class Movementtest : Component
{
    public const float SpeedGrowthPerSecond = 0.002f;
    public const float DeadFieldOfView = 30f;
    public const float RevivedFieldOfView = 50f;
    // How long a choice stop's panel stays up before the run goes on.
    private const float ChoiceSeconds = 10f;

    // Scene wiring, in the order the level builder sees it. The choice images are the controller's own.
    [SceneField] internal Image? customImage;
    [SceneField] internal Image? customImage2;
    public GameObject? pannel;
    public GameObject? canvas;
    public GameObject? canvasRestart;
    public BezierPath? walkPath;
    public float distanceTravelled;
    public float newDistance;
    public float timeLeft = 5f;
    public float timeLeft2 = 1f;
    public Camera? Camera1;
    public List<Animator> anim = new();
    public GameObject?[] charecter = [];
    public bool isMovable = true;
    public GameObject? cube;
    public GameObject? cube1;
    public GameObject? cube2;
    public GameObject?[] player = [];
    public TextLabel? scoreUI;
    public TextLabel? level;
    public float speed;

    // Run state: set by the responses, not by scenes.
    internal bool isDead;
    internal int levelen;
    internal bool isRevive;
    internal bool circle = true;
    /// <summary>A guard's touch is ignored; the level benchmark walks endless laps with it.</summary>
    public bool immortality;
    // Armed by revive() before asking for a rewarded ad; the reward handler pays out only when armed.
    internal bool reviveReward;

    public const float ReviveRollBack = 2.5f;
    public const float ReviveMoveDelay = 0.5f;
    public const float ReviveImmunitySeconds = 5f;

    // Labels are rewritten only when their value changes, so a physics step builds no strings.
    private int _shownScore = int.MinValue;
    private string? _shownScoreText;
    private int _shownLevel = int.MinValue;
    private string? _shownLevelText;
    private readonly Footsteps _footsteps = new();

    public bool IsDead => isDead;
    public int Levelen => levelen;

    public override void OnStart()
    {
        isMovable = true;
        circle = true;
        anim = new List<Animator>(charecter.Length);
        for (int i = 0; i < charecter.Length; i++)
        {
            var a = charecter[i]?.GetComponent<Animator>();
            if (a is not null) anim.Add(a);
        }
        levelen = LevelJump.Shown(world, world.Preferences.GetInt(Loader.KeyActiveScene, 0), world.Scenes.activeSceneIndex);
        speed = Loader.Require().moveSpeed;
        _footsteps.Begin(world, charecter);
    }

    public override void OnEnable() => AdsManager.RewardedVideoEarnedRewawrd += GenerateReward;

    public override void OnDisable() => AdsManager.RewardedVideoEarnedRewawrd -= GenerateReward;

    public override void OnPhysicsStep()
    {
        float dt = world.Time.deltaTime;
        var store = Loader.Require();
        if (isMovable)
        {
            if (world.Input.primaryHeld)
            {
                speed += dt * SpeedGrowthPerSecond;
                Animators.SetAll(anim, AnimParams.Walking, true);
                distanceTravelled += speed * dt;
                _footsteps.Walked(world, speed * dt);
                PlaceOnPath();
            }
            else
            {
                speed = store.moveSpeed;
                _footsteps.Stood();
                PlaceOnPath();
                Animators.SetAll(anim, AnimParams.Walking, false);
            }
        }
        ShowNumber(scoreUI, store.score, ref _shownScore, ref _shownScoreText);
        if (world.Scenes.activeSceneIndex == Loader.FirstLevel) ShowTutorial(level);
        else ShowNumber(level, levelen, ref _shownLevel, ref _shownLevelText);
        if (isDead) ZoomIn();
        if (isRevive) ZoomOut();
    }

    private void PlaceOnPath()
    {
        if (!walkPath.Exists()) return;
        transform.position = walkPath.GetPointAtDistance(distanceTravelled);
        transform.rotation = walkPath.GetRotationAtDistance(distanceTravelled);
    }

    /// <summary>The first launch's level is the tutorial: its label says so instead of a number
    /// (the stored level is left as it is), and the "LEVEL" caption beside it steps aside.</summary>
    private static void ShowTutorial(TextLabel? label)
    {
        if (label is null || ReferenceEquals(label.text, TutorialLabel)) return;
        label.text = TutorialLabel;
        var box = label.transform.parent;
        for (int i = 0; box is not null && i < box.childCount; i++)
        {
            var sibling = box.GetChild(i).gameObject;
            if (sibling != label.gameObject && sibling.GetComponent<TextLabel>() is not null) sibling.SetActive(false);
        }
    }

    public const string TutorialLabel = "Tutorial";

    private static void ShowNumber(TextLabel? label, int value, ref int shown, ref string? shownText)
    {
        if (label is null) return;
        if (value != shown || !ReferenceEquals(label.text, shownText))
        {
            if (value != shown || shownText is null) shownText = value.ToString(CultureInfo.InvariantCulture);
            shown = value;
            label.text = shownText;
        }
    }

    /// <summary>Closes in on the dead hero: one step towards 30°.</summary>
    public void ZoomIn()
    {
        if (!isDead || !Camera1.Exists()) return;
        Camera1.fieldOfView = Lerp(Camera1.fieldOfView, DeadFieldOfView, world.Time.deltaTime);
    }

    /// <summary>Opens the view after a revive: one step towards 50°.</summary>
    public void ZoomOut()
    {
        if (!Camera1.Exists()) return;
        Camera1.fieldOfView = Lerp(Camera1.fieldOfView, RevivedFieldOfView, world.Time.deltaTime);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    // ------------------------------------------------------------------ trigger responses

    public override void OnTriggerEnter(Collider other)
    {
        var o = other.gameObject;
        // One tag per object, so at most one row matches; the order is the level scripts' order.
        if (o.CompareTag(Tags.Destroy)) ChoiceStop(Tags.Destroy);
        if (o.CompareTag(Tags.Exit)) LevelExit(other);
        if (o.CompareTag(Tags.Final) || o.CompareTag(Tags.Final14) || o.CompareTag(Tags.Cube24) || o.CompareTag(Tags.Cube25)) SetPieceEnter(other);
        if (o.CompareTag(Tags.Door) || o.CompareTag(Tags.Door4) || o.CompareTag(Tags.Door6)) SetPieceEnter(other);
        if (o.CompareTag(Tags.Wall) || o.CompareTag(Tags.Wall4)) SetPieceEnter(other);
        if (o.CompareTag(Tags.Circle)) GuardContact();
        else Animators.SetAll(anim, AnimParams.Defeat, false);
        if (o.CompareTag(Tags.Cube10) || o.CompareTag(Tags.Cube10_2)) SetPieceEnter(other);
        if (o.CompareTag(Tags.Destroy11)) ChoiceStop(Tags.Destroy11);
        if (o.CompareTag(Tags.Cube16) || o.CompareTag(Tags.Cube18) || o.CompareTag(Tags.Wall18) || o.CompareTag(Tags.Wall21)) SetPieceEnter(other);
    }

    public override void OnTriggerExit(Collider other) => SetPieceExit(other);

    // End shots, doors, wall stops and camera shots: Movementtest.SetPieces.cs.

    /// <summary>A guard's touch: the run ends, every guard stops, the death overlay follows.</summary>
    private void GuardContact()
    {
        if (!circle || immortality) return;
        isDead = true;
        circle = false;
        isMovable = false;
        Animators.SetAll(anim, AnimParams.Defeat, true);
        GameAudio.Play(world, Sfx.Catch);
        if (cube.Exists()) cube.transform.TweenRotate(new Vector3(0, 90, 0), 3f);
        if (Loader.Require().vibration == 0) world.Device.Vibrate();
        if (Camera1.Exists() && cube.Exists()) Camera1.transform.LookAt(cube.transform.position, Vector3.UnitY);
        RunActions.SetAllGuardsMovable(world, false);
        StartRoutine(Latecall4());
        AnalyticsManager.Require().LevelOver(levelen.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator<Wait> Latecall4()
    {
        yield return Wait.Seconds(timeLeft);
        if (canvasRestart.Exists()) canvasRestart.SetActive(true);
    }

    /// <summary>The level's end: store the next level and the coins first, then show the overlay.</summary>
    private void LevelExit(Collider other)
    {
        var store = Loader.Require();
        store.SaveScene();
        int before = store.score;
        store.score = Coins.Add(before, levelen == 0 ? 5000 : 500);
        store.ScoreSave();
        GameAudio.Play(world, Sfx.LevelComplete);
        LevelCompleteReward.Show(canvas, store.score - before);
        if (cube.Exists()) cube.transform.TweenRotate(new Vector3(0, 90, 0), 1f);
        RunActions.SetFollow(world, false);
        Halt();
        StartRoutine(LateCall2(other));
        var analytics = AnalyticsManager.Require();
        if (levelen == 0) analytics.Skip(":Completed");
        analytics.LevelComplete(levelen.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator<Wait> LateCall2(Collider other)
    {
        yield return Wait.Seconds(timeLeft2);
        if (other.Exists()) other.transform.TweenMoveY(9f, 0.5f);
        if (cube.Exists()) cube.transform.TweenMoveY(3.65f, 0.5f);
        if (canvas.Exists()) canvas.SetActive(true);
    }

    private void ChoiceStop(string tag)
    {
        bool first = tag == Tags.Destroy;
        StartRoutine(first ? LateCall() : LateCall11());
        Halt();
        RunActions.SetFollow(world, false);
        if (first) CameraShot(new Vector3(3.8f, 8.5f, 5.8f), new Vector3(26.5f, -114.5f, 0), 4f);
        else CameraShot(new Vector3(5.89f, 9.68f, 8.32f), new Vector3(26.5f, -112.5f, 0), 4f);
        if (customImage.Exists()) customImage.enabled = true;
        if (customImage2.Exists()) customImage2.enabled = true;
        if (pannel.Exists()) pannel.SetActive(true);
    }

    /// <summary>Choice button: removes the tagged objects and keeps the first alternative.</summary>
    public void destroyObjects(string tag) => Choose(tag, keep: cube1, drop: cube2);

    /// <summary>Choice button: removes the tagged objects and keeps the second alternative.</summary>
    public void destroyObjects2(string tag) => Choose(tag, keep: cube2, drop: cube1);

    private void Choose(string? tag, GameObject? keep, GameObject? drop)
    {
        if (!string.IsNullOrEmpty(tag) && RunActions.DestroyAllTagged(world, tag) > 0) RunActions.SetFollow(world, true);
        if (keep.Exists()) keep.SetActive(true);
        Destroy(drop);
    }

    private IEnumerator<Wait> LateCall()
    {
        yield return Wait.Seconds(ChoiceSeconds);
        if (cube.Exists()) cube.SetActive(false);
        Destroy(customImage);
        Destroy(customImage2);
        if (pannel.Exists()) pannel.SetActive(false);
        Destroy(cube);
        RunActions.DestroyAllTagged(world, Tags.Destroy);
        ActivateRandomPlayer();
        KeepChosenAlternative();
        RunActions.SetFollow(world, true);
        isMovable = true;
    }

    // Differs from LateCall on purpose: movement resumes before the panel goes, and it clears the Destroy11 tag.
    private IEnumerator<Wait> LateCall11()
    {
        yield return Wait.Seconds(ChoiceSeconds);
        if (cube.Exists()) cube.SetActive(false);
        isMovable = true;
        Destroy(customImage);
        Destroy(customImage2);
        if (pannel.Exists()) pannel.SetActive(false);
        Destroy(cube);
        RunActions.DestroyAllTagged(world, Tags.Destroy11);
        ActivateRandomPlayer();
        KeepChosenAlternative();
        RunActions.SetFollow(world, true);
    }

    private void ActivateRandomPlayer()
    {
        if (player.Length == 0) return;
        var chosen = player[world.Random.Next(player.Length)];
        if (chosen.Exists()) chosen.SetActive(true);
    }

    private void KeepChosenAlternative()
    {
        if (cube1.Exists() && cube1.activeSelf) Destroy(cube2);
        else Destroy(cube1);
    }

    // ------------------------------------------------------------------ revive

    /// <summary>The death overlay's revive button: arms the flag and asks for a rewarded video.
    /// Without a loaded video nothing happens and the flag stays armed for the next reward.</summary>
    public void revive()
    {
        reviveReward = true;
        AdsManager.Require().DisplayRewardedVideoAd();
    }

    /// <summary>Every earned reward reaches here; only one this hero asked for revives it.</summary>
    private void GenerateReward()
    {
        if (!reviveReward) return;
        reviveReward = false;
        isDead = false;
        isRevive = true;
        circle = true;
        immortality = true;
        newDistance = distanceTravelled - ReviveRollBack;
        if (canvasRestart.Exists()) canvasRestart.SetActive(false);
        distanceTravelled = newDistance;
        StartRoutine(revie());
        StartRoutine(immortal());
    }

    private IEnumerator<Wait> revie()
    {
        yield return Wait.Seconds(ReviveMoveDelay);
        isMovable = true;
        Animators.SetAll(anim, AnimParams.Defeat, false);
        RunActions.SetAllGuardsMovable(world, true);
    }

    private IEnumerator<Wait> immortal()
    {
        yield return Wait.Seconds(ReviveImmunitySeconds);
        immortality = false;
    }

    // ------------------------------------------------------------------ shared primitives

    /// <summary>Stops the hero where it stands.</summary>
    internal void Halt()
    {
        isMovable = false;
        Animators.SetAll(anim, AnimParams.Walking, false);
    }

    /// <summary>Moves and turns the view camera to a fixed shot; the response does not wait for it.</summary>
    internal void CameraShot(Vector3 position, Vector3 euler, float duration)
    {
        if (!Camera1.Exists()) return;
        Camera1.transform.TweenMove(position, duration);
        Camera1.transform.TweenRotate(euler, duration);
    }
}
