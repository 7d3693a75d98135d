using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Scenes;

public enum Mode { Slow, Fast }

/// <summary>A field of every kind a scene file can set.</summary>
public sealed class KindsProbe : Behaviour
{
    public int count;
    public float speed;
    public double precise;
    public bool flag;
    public string? label;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn;
    public Color tint;
    public Color hexTint;
    public Mode mode;
    public GameObject? other;
    public Transform? otherTransform;
    public Camera? cam;
    public Component? anyComp;
    public Animator[] anims = [];
    public List<Animator?> animList = new();
    public GameObject? guardRoot;
    public Vector3[] points = [];
    public List<float> weights = new();
    [SceneField] private float secret = 0; // the initializer keeps the compiler from calling it never assigned
    public float Speed { get; set; }
    public GameObject? nothing = null;

    public float Secret => secret;
    public readonly List<string> Went = new();
    /// <summary>What OnCreate saw, to prove fields and references are set before it runs.</summary>
    public string SeenOnCreate = "";

    public void Go(string scene) => Went.Add(scene);

    public override void OnCreate() => SeenOnCreate = $"count={count} other={other?.name} anims={anims.Length}";
}

public sealed class GuardBrain : Behaviour
{
    public float speed;
    public GameObject? body;
    public Animator? anim;
    public SphereCollider? eye;
    public Transform? watch;
}

/// <summary>Writes its moments into the world's log list (a service), so tests can read the order.</summary>
public sealed class Probe : Behaviour
{
    public override void OnCreate() => Log("create");
    public override void OnEnable() => Log("enable");
    public override void OnDisable() => Log("disable");

    private void Log(string moment) => world.Services.Get<List<string>>()?.Add($"{moment}:{name}");
}

/// <summary>Refuses a negative level in its setter, which only building the scene finds out.</summary>
public sealed class Picky : Behaviour
{
    private int _level;
    public int Level
    {
        get => _level;
        set => _level = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a level is 0 or more");
    }
}

internal static class Fixtures
{
    public static string ContentDir => Path.Combine(AppContext.BaseDirectory, "Scenes", "Fixtures", "content");

    public static ComponentRegistry Registry() => ComponentRegistry.WithEngineTypes()
        .Register<KindsProbe>().Register<GuardBrain>().Register<Probe>().Register<Picky>();

    /// <summary>A fresh copy of the fixture content in a temp folder, for tests that add or break files.</summary>
    public static TempContent Copy() => new(ContentDir);
}

internal sealed class TempContent : IDisposable
{
    public string Dir { get; }

    public TempContent(string from)
    {
        Dir = Path.Combine(Path.GetTempPath(), "shadowline-scenes-" + Guid.NewGuid().ToString("N"));
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Dir, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    public void Write(string relative, string text)
    {
        var to = Path.Combine(Dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.WriteAllText(to, text);
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
