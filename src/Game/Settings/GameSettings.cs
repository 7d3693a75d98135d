using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>The danger palette: how the things that kill are coloured.</summary>
public enum DangerPalette { Default = 0, RedGreenSafe = 1 }

/// <summary>A key the player can rebind, stored as the window library's key code.</summary>
public enum BoundAction { Walk, Pause, Fullscreen, Screenshot }

/// <summary>
/// The player's settings, read and written straight through the save file under keys of our own
/// ("shadowline." prefix), so they never collide with the progress keys. Reads clamp what is stored:
/// a hand-edited or damaged value falls back into range instead of reaching the window or the mixer.
/// Reads allocate nothing, so the window may poll them every frame.
/// </summary>
public sealed class GameSettings
{
    public const string KeyMaster = "shadowline.audio.master";
    public const string KeyMusic = "shadowline.audio.music";
    public const string KeyEffects = "shadowline.audio.effects";
    public const string KeyFullscreen = "shadowline.window.fullscreen";
    public const string KeyVsync = "shadowline.video.vsync";
    public const string KeyShake = "shadowline.video.shake";
    public const string KeyPalette = "shadowline.video.palette";
    public const string KeyRenderScale = "shadowline.video.renderscale";
    public const string KeyUiScale = "shadowline.ui.scale";
    public const string KeyHinted = "shadowline.firstrun.hinted";
    public const string KeyWindowX = "shadowline.window.x";
    public const string KeyWindowY = "shadowline.window.y";
    public const string KeyWindowWidth = "shadowline.window.width";
    public const string KeyWindowHeight = "shadowline.window.height";

    public const float DefaultMaster = 1f, DefaultMusic = 0.7f, DefaultEffects = 1f;
    public const float MinUiScale = 0.8f, MaxUiScale = 1.4f, UiScaleStep = 0.1f;
    /// <summary>The world drawn at a fraction of the window's pixels, for machines that cannot fill them all.</summary>
    public const float MinRenderScale = 0.5f, MaxRenderScale = 1f, RenderScaleStep = 0.1f;
    /// <summary>Volume buttons move in tenths: fine enough by ear, few enough presses on a pad.</summary>
    public const float VolumeStep = 0.1f;

    // Key codes as the window library numbers them (GLFW's): Space, Escape, F11, F2.
    private static readonly int[] DefaultKeys = [32, 256, 300, 291];
    private static readonly string[] KeyNames = ["shadowline.keys.walk", "shadowline.keys.pause", "shadowline.keys.fullscreen", "shadowline.keys.screenshot"];

    private readonly IPreferences _prefs;

    public GameSettings(IPreferences prefs) => _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));

    public float master { get => Volume(KeyMaster, DefaultMaster); set => _prefs.SetFloat(KeyMaster, Clamp01(value)); }
    public float music { get => Volume(KeyMusic, DefaultMusic); set => _prefs.SetFloat(KeyMusic, Clamp01(value)); }
    public float effects { get => Volume(KeyEffects, DefaultEffects); set => _prefs.SetFloat(KeyEffects, Clamp01(value)); }
    public bool fullscreen { get => _prefs.GetInt(KeyFullscreen, 0) == 1; set => _prefs.SetInt(KeyFullscreen, value ? 1 : 0); }
    public bool vsync { get => _prefs.GetInt(KeyVsync, 1) != 0; set => _prefs.SetInt(KeyVsync, value ? 1 : 0); }
    public bool screenShake { get => _prefs.GetInt(KeyShake, 1) != 0; set => _prefs.SetInt(KeyShake, value ? 1 : 0); }
    public bool hinted { get => _prefs.GetInt(KeyHinted, 0) == 1; set => _prefs.SetInt(KeyHinted, value ? 1 : 0); }

    public DangerPalette palette
    {
        get => _prefs.GetInt(KeyPalette, 0) == 1 ? DangerPalette.RedGreenSafe : DangerPalette.Default;
        set => _prefs.SetInt(KeyPalette, value == DangerPalette.RedGreenSafe ? 1 : 0);
    }

    public float uiScale
    {
        get
        {
            float s = _prefs.GetFloat(KeyUiScale, 1f);
            return float.IsFinite(s) ? Math.Clamp(s, MinUiScale, MaxUiScale) : 1f;
        }
        // Rounded to the step, so repeated presses never drift off 1.0.
        set => _prefs.SetFloat(KeyUiScale, Math.Clamp(MathF.Round(value / UiScaleStep) * UiScaleStep, MinUiScale, MaxUiScale));
    }

    public float renderScale
    {
        get => ClampRenderScale(_prefs.GetFloat(KeyRenderScale, MaxRenderScale));
        set => _prefs.SetFloat(KeyRenderScale, ClampRenderScale(value));
    }

    /// <summary>Into 50..100 %, on the step so presses never drift; a damaged value draws at full size.</summary>
    public static float ClampRenderScale(float s) =>
        float.IsFinite(s) ? Math.Clamp(MathF.Round(s / RenderScaleStep) * RenderScaleStep, MinRenderScale, MaxRenderScale) : MaxRenderScale;

    public int Key(BoundAction action)
    {
        int i = (int)action;
        int code = _prefs.GetInt(KeyNames[i], DefaultKeys[i]);
        // GLFW's printable and function keys lie within 32..348; anything else is not a key.
        return code is >= 32 and <= 348 ? code : DefaultKeys[i];
    }

    /// <summary>Binds <paramref name="code"/> to <paramref name="action"/>; an action that held it
    /// before gets this action's old key, so no key ever does two things.</summary>
    public void Bind(BoundAction action, int code)
    {
        if (code is < 32 or > 348) throw new ArgumentOutOfRangeException(nameof(code), code, "Not a key code.");
        int old = Key(action);
        for (int i = 0; i < KeyNames.Length; i++)
            if (i != (int)action && Key((BoundAction)i) == code) _prefs.SetInt(KeyNames[i], old);
        _prefs.SetInt(KeyNames[(int)action], code);
    }

    public static int DefaultKey(BoundAction action) => DefaultKeys[(int)action];

    /// <summary>The stored window rectangle, or null when none (or a nonsensical one) is stored.</summary>
    public (int X, int Y, int Width, int Height)? windowRect
    {
        get
        {
            if (!_prefs.HasKey(KeyWindowWidth)) return null;
            int w = _prefs.GetInt(KeyWindowWidth, 0), h = _prefs.GetInt(KeyWindowHeight, 0);
            if (w < 100 || h < 100) return null;
            return (_prefs.GetInt(KeyWindowX, 0), _prefs.GetInt(KeyWindowY, 0), w, h);
        }
        set
        {
            if (value is not { } r) return;
            _prefs.SetInt(KeyWindowX, r.X);
            _prefs.SetInt(KeyWindowY, r.Y);
            _prefs.SetInt(KeyWindowWidth, r.Width);
            _prefs.SetInt(KeyWindowHeight, r.Height);
        }
    }

    private float Volume(string key, float fallback)
    {
        float v = _prefs.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}

/// <summary>
/// What the settings panel asks of the window it runs in. The desktop puts one in
/// <c>World.Services</c>; headless worlds have none, and the panel then only stores the values.
/// </summary>
public interface IWindowHost
{
    void ApplyFullscreen(bool on);
    void ApplyVsync(bool on);
    /// <summary>Closes the game after saving, as the window's close button does.</summary>
    void Quit();
    /// <summary>A short printable name for a key code ("Space", "F11", "A").</summary>
    string KeyName(int code);
    /// <summary>The next key pressed goes to <paramref name="onKey"/> instead of the game (Esc cancels with null).</summary>
    void CaptureKey(Action<int?> onKey);
}
