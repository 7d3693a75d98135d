using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Run;

/// <summary>
/// A launch scene plus one level (build index 1) holding a hero wired the way level scenes wire it:
/// two character models, a main camera with a follow camera, labels, overlays, props and two guards.
/// </summary>
internal sealed class RunFixture : IDisposable
{
    public const float Physics = 0.02f;

    public readonly MemoryPreferences Prefs = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly World World;
    /// <summary>Steps <see cref="World"/> one physics step per frame.</summary>
    public readonly HeadlessHost Host;
    public readonly LogCapture Log = new();

    public Movementtest Hero = null!;
    public Animator Anim0 = null!, Anim1 = null!;
    public Camera Camera = null!;
    public CameraFollow Follow = null!;
    public GameObject Canvas = null!, CanvasRestart = null!, Pannel = null!, Cube = null!, Cube1 = null!, Cube2 = null!;
    public GameObject[] Players = null!;
    public Image Image1 = null!, Image2 = null!;
    public TextLabel ScoreLabel = null!, LevelLabel = null!;
    public readonly List<GuardMovement> Guards = new();

    private readonly Action<World, RunFixture>? _extra;

    public RunFixture(Action<MemoryPreferences>? seed = null, Action<World, RunFixture>? extra = null)
    {
        seed?.Invoke(Prefs);
        _extra = extra;
        World = GameBoot.CreateWorld(Fixtures.BuildList(27, level: i => i == 1 ? BuildLevel : null), Prefs, Fixtures.Services(Analytics));
        Host = new HeadlessHost(World, Physics);
    }

    public Loader Store => Loader.Instance!;

    /// <summary>Boots from the launch scene straight into the level and runs its first frame.</summary>
    public RunFixture Launch()
    {
        GameBoot.Launch(World, level: 1);
        Host.Step(1 / 60f);
        return this;
    }

    public void Hold(bool held) => Host.Hold(held);

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    private int _volumes;

    /// <summary>A trigger volume with this tag, placed well away from the hero so that only
    /// <see cref="Enter"/> sends it; the whole-run tests use the real trigger pass instead.</summary>
    public Collider Volume(string tag)
    {
        var o = World.CreateObject("Volume " + tag);
        o.tag = tag;
        o.transform.position = new Vector3(100 + 10 * _volumes++, 0, 0);
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        return box;
    }

    public void Enter(Collider volume) => Hero.OnTriggerEnter(volume);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }

    private void BuildLevel(World w)
    {
        var hero = w.CreateObject("Hero");
        hero.tag = Tags.Player;
        hero.AddComponent<BoxCollider>();
        hero.AddComponent<Rigidbody>();
        var m0 = w.CreateObject("Model0", hero.transform);
        Anim0 = m0.AddComponent<Animator>();
        var m1 = w.CreateObject("Model1", hero.transform);
        Anim1 = m1.AddComponent<Animator>();
        Hero = hero.AddComponent<Movementtest>();
        Hero.charecter = [m0, m1];
        Hero.isMovable = false; // the first frame must switch it on whatever the scene says

        var cam = w.CreateObject("Main Camera");
        cam.tag = Tags.MainCamera;
        cam.transform.position = new Vector3(0, 5, -6);
        Camera = cam.AddComponent<Camera>();
        Follow = cam.AddComponent<CameraFollow>();
        Follow.player = hero.transform;
        Follow.offset = new Vector3(0, 5, -6);

        ScoreLabel = w.CreateObject("Score").AddComponent<TextLabel>();
        LevelLabel = w.CreateObject("Level").AddComponent<TextLabel>();
        Hero.scoreUI = ScoreLabel;
        Hero.level = LevelLabel;

        Canvas = Inactive(w, "LevelComplete");
        CanvasRestart = Inactive(w, "Death");
        Pannel = Inactive(w, "ChoicePanel");
        Image1 = w.CreateObject("Choice A").AddComponent<Image>();
        Image2 = w.CreateObject("Choice B").AddComponent<Image>();
        Image1.enabled = Image2.enabled = false;
        Cube = w.CreateObject("Cube");
        Cube1 = Inactive(w, "Cube1");
        Cube2 = Inactive(w, "Cube2");
        Players = [Inactive(w, "P0"), Inactive(w, "P1"), Inactive(w, "P2")];
        Hero.canvas = Canvas;
        Hero.canvasRestart = CanvasRestart;
        Hero.pannel = Pannel;
        Hero.customImage = Image1;
        Hero.customImage2 = Image2;
        Hero.cube1 = Cube1;
        Hero.cube2 = Cube2;
        Hero.player = Players;
        Hero.Camera1 = Camera;
        Hero.cube = Cube;

        for (int i = 0; i < 2; i++)
        {
            var g = w.CreateObject("Guard" + i);
            g.tag = Tags.Circle;
            g.transform.position = new Vector3(-50 - 10 * i, 0, 0);
            g.AddComponent<BoxCollider>().isTrigger = true;
            g.AddComponent<Rigidbody>();
            Guards.Add(g.AddComponent<GuardMovement>());
        }
        _extra?.Invoke(w, this);
    }

    private static GameObject Inactive(World w, string name)
    {
        var o = w.CreateObject(name);
        o.SetActive(false);
        return o;
    }
}
