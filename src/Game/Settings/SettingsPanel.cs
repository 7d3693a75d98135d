/*
 * Builds three overlay cards in code (settings, credits, quit prompt) and keeps them on one live
 * instance. Clicks change the stored settings through GameSettings, some then tell the window
 * host, and Refresh rereads the store and rewrites the texts, so the panel holds no values of its
 * own. Public actions go through Live, which lets a button bound to a duplicate component, or to a
 * SettingsLink in another scene, reach the instance that owns the cards. OnCreate must have run on
 * that instance before anything is shown, because it creates the settings and every control.
 */
using System.Globalization;
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The settings panel, with its credits card and the quit prompt. It lives beside the progress store
/// in the launch scene and survives every load; it builds its cards in code when created. The pause
/// panel's buttons bind <see cref="Open"/> and <see cref="AskQuit"/>; a screen in another scene binds
/// a <see cref="SettingsLink"/> instead. Every change is written to the save file at once.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string Title = "Settings";
    // Tall enough for every row with the rows where they always were (a row was added at the bottom).
    private static readonly Vector2 CardSize = new(980, 1800);
    /// <summary>
    /// Row n sits at 680 - 104n. Rows 0 to 2 are volumes, 3 to 6 toggles, 7 and 8 scales, 9 to 12
    /// keys, 13 credits and 14 Back, which lands at 680 - 1456 - 20 = -796. Another row pushes Back
    /// down by 104, so check CardSize with it.
    /// </summary>
    private const float RowHeight = 104, FirstRow = 680, LabelX = -245, ControlX = 215;
    /// <summary>
    /// Step buttons are placed 170 either side of ControlX. With half their width of 100 that
    /// reaches 220, half of WideControl's 440, so stepped rows and toggle rows take up the same
    /// width.
    /// </summary>
    private static readonly Vector2 LabelSize = new(440, 90), WideControl = new(440, 86), StepButton = new(100, 86), BarSize = new(220, 40);

    public static SettingsPanel? Instance { get; private set; }

    /// <summary>
    /// Set in OnCreate on the live instance only. In a duplicate this and the control fields stay
    /// null, which is why public methods must work on Live and not on this.
    /// </summary>
    private GameSettings _settings = null!;
    private OverlayCard _panel = null!, _credits = null!, _quit = null!;
    /// <summary>
    /// Index 0 is master, 1 music, 2 effects; Volume, StepVolume and the names in BuildPanel rely
    /// on the same order.
    /// </summary>
    private readonly Slider[] _bars = new Slider[3];
    private readonly TextLabel[] _percent = new TextLabel[3];
    private readonly Button[] _keys = new Button[4];
    private Button _fullscreen = null!, _vsync = null!, _shake = null!, _palette = null!, _back = null!;
    private TextLabel _scale = null!, _renderScale = null!;
    /// <summary>
    /// The action waiting for a key press, or null. The capture callback binds only while this
    /// still names its own action.
    /// </summary>
    private BoundAction? _capturing;

    public bool IsOpen => _panel is not null && _panel.gameObject.activeSelf;
    public bool IsQuitPromptOpen => _quit is not null && _quit.gameObject.activeSelf;
    public bool IsCreditsOpen => _credits is not null && _credits.gameObject.activeSelf;

    public override void OnCreate()
    {
        // A duplicate leaves before building anything, so the first instance keeps its cards and
        // stays the target of Live.
        if (Instance.Exists()) return;
        Instance = this;
        _settings = new GameSettings(world.Preferences);
        BuildPanel();
        BuildCredits();
        BuildQuit();
    }

    public override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the reference to the live panel.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Looked up at each use; null in a world without a window, so callers must handle that.
    /// </summary>
    private IWindowHost? Host => world.Services.Get<IWindowHost>();

    // A copy in a reloaded launch scene builds nothing: its buttons reach the live panel.
    private SettingsPanel? Live => Instance.Exists() ? Instance : null;

    /// <summary>Shows the settings card above whatever shows (the pause panel, a menu).</summary>
    public void Open()
    {
        if (Live is not { } p) return;
        // Texts are brought up to date before the card shows, since settings may have changed
        // while it was closed.
        p.Refresh();
        p._panel.gameObject.SetActive(true);
    }

    /// <summary>Back to what was showing before.</summary>
    public void Back()
    {
        if (Live is not { } p) return;
        // Abandons a pending capture: if the key still arrives, its callback finds null here and
        // binds nothing.
        p._capturing = null;
        p._credits.gameObject.SetActive(false);
        p._panel.gameObject.SetActive(false);
    }

    public void OpenCredits() => Live?._credits.gameObject.SetActive(true);
    public void CloseCredits() => Live?._credits.gameObject.SetActive(false);
    public void AskQuit() => Live?._quit.gameObject.SetActive(true);
    public void CancelQuit() => Live?._quit.gameObject.SetActive(false);

    /// <summary>Leaves the game. The save file already holds every change, so nothing is lost.</summary>
    public void ConfirmQuit()
    {
        if (Live is not { } p) return;
        p._quit.gameObject.SetActive(false);
        // Saved before the host is asked to quit, so the store is written even if there is no host
        // to do it.
        world.Preferences.Save();
        if (Host is { } host) host.Quit();
        else Log.Info("Quit asked for without a window; nothing to close.");
    }

    public override void OnFrame()
    {
        if (Instance != this) return;
        // F11 and the window's own controls change fullscreen too; the panel shows what is true.
        if (IsOpen && OverlayCards.LabelOf(_fullscreen).text != OnOff(_settings.fullscreen)) Refresh();
    }

    private void BuildPanel()
    {
        _panel = OverlayCards.Create(world, transform, "Settings panel", CardSize, Title);
        var inside = OverlayCards.Inside(_panel);
        int row = 0;
        string[] volumes = ["Master volume", "Music volume", "Effects volume"];
        for (int i = 0; i < 3; i++)
        {
            // A for loop's variable is shared by all the lambdas made in it. Without this copy
            // each button would see i as 3 after the loop, and StepVolume would change the effects
            // volume for every row.
            int which = i;
            float y = RowY(row++);
            RowLabel(inside, volumes[i], y);
            OverlayCards.Button(inside, volumes[i] + " down", "\u2013", new Vector2(ControlX - 170, y), StepButton, () => StepVolume(which, -1), fontSize: 64);
            var barObject = world.CreateObject(volumes[i] + " bar", inside);
            var barLayout = barObject.AddComponent<RectLayout>();
            barLayout.anchoredPosition = new Vector2(ControlX, y + 16);
            barLayout.sizeDelta = BarSize;
            _bars[i] = barObject.AddComponent<Slider>();
            _bars[i].fillColor = OverlayCards.TitleColor;
            _bars[i].backgroundColor = new Color(0.05f, 0.07f, 0.1f);
            _percent[i] = OverlayCards.Label(inside, volumes[i] + " value", "", new Vector2(ControlX, y - 26), new Vector2(220, 44), 36);
            OverlayCards.Button(inside, volumes[i] + " up", "+", new Vector2(ControlX + 170, y), StepButton, () => StepVolume(which, +1), fontSize: 64);
        }
        // The new value is worked out once, stored, then applied, so the store and the window get
        // the same value; without a host it is only stored.
        _fullscreen = Toggle(inside, "Fullscreen", RowY(row++), () => { bool on = !_settings.fullscreen; _settings.fullscreen = on; Host?.ApplyFullscreen(on); });
        _vsync = Toggle(inside, "VSync", RowY(row++), () => { bool on = !_settings.vsync; _settings.vsync = on; Host?.ApplyVsync(on); });
        _shake = Toggle(inside, "Screen shake", RowY(row++), () => _settings.screenShake = !_settings.screenShake);
        _palette = Toggle(inside, "Danger colours", RowY(row++), () =>
            _settings.palette = _settings.palette == DangerPalette.Default ? DangerPalette.RedGreenSafe : DangerPalette.Default);

        // The setters round to the step and clamp, so pressing past an end has no effect: UI scale
        // 1.4 + 0.1 is stored as 1.4, render scale 0.5 - 0.1 as 0.5.
        _scale = Stepper(inside, "UI scale", RowY(row++), d => _settings.uiScale += d * GameSettings.UiScaleStep);
        _renderScale = Stepper(inside, "Render scale", RowY(row++), d => _settings.renderScale += d * GameSettings.RenderScaleStep);

        // Must follow the order of BoundAction, because the index is cast to the action, and match
        // the length of _keys.
        string[] keys = ["Walk key", "Pause key", "Fullscreen key", "Screenshot key"];
        for (int i = 0; i < keys.Length; i++)
        {
            var action = (BoundAction)i;
            // No refresh after the click: it would at once overwrite the "Press a key" prompt that
            // Capture sets. The capture callback refreshes instead.
            _keys[i] = Toggle(inside, keys[i], RowY(row++), () => Capture(action), refresh: false);
        }
        OverlayCards.Button(inside, "Credits", "Credits", new Vector2(0, RowY(row++) - 10), new Vector2(600, 90), OpenCredits, fontSize: 52);
        _back = OverlayCards.Button(inside, "Back", "Back", new Vector2(0, RowY(row) - 20), new Vector2(600, 100), Back, new Color(0.18f, 0.62f, 0.36f), 60);
        _back.isCancel = true;
    }

    private void BuildCredits()
    {
        _credits = OverlayCards.Create(world, transform, "Credits", new Vector2(960, 1500), "Credits");
        var inside = OverlayCards.Inside(_credits);
        OverlayCards.Label(inside, "Credits text", CreditsText, new Vector2(0, 40), new Vector2(860, 1160), 38, align: TextAlign.Left);
        OverlayCards.Button(inside, "Close credits", "Back", new Vector2(0, -630), new Vector2(600, 100), CloseCredits, new Color(0.18f, 0.62f, 0.36f)).isCancel = true;
    }

    private void BuildQuit()
    {
        _quit = OverlayCards.Create(world, transform, "Quit prompt", new Vector2(860, 640), "Quit the game?");
        var inside = OverlayCards.Inside(_quit);
        OverlayCards.Label(inside, "Quit note", "Your progress is saved.", new Vector2(0, 90), new Vector2(780, 80), 48);
        OverlayCards.Button(inside, "Quit", "Quit", new Vector2(-190, -140), new Vector2(340, 130), ConfirmQuit, new Color(0.78f, 0.26f, 0.2f), 64);
        OverlayCards.Button(inside, "Keep playing", "Keep playing", new Vector2(190, -140), new Vector2(340, 130), CancelQuit, new Color(0.18f, 0.62f, 0.36f), 50).isCancel = true;
    }

    /// <summary>Who made what ships with the game, and under which licence.</summary>
    public const string CreditsText =
        "Shadowline: design, code, levels and art by the Shadowline team.\n\n" +
        "Font: DejaVu Sans. Copyright (c) 2003 Bitstream, Inc. (Bitstream Vera); the DejaVu changes are in the public domain. " +
        "Used under the Bitstream Vera licence: free to use, copy, change and share, not sold on its own. The full text ships as fonts/DejaVuSans-LICENSE.txt.\n\n" +
        "Raylib and Raylib-cs: zlib licence.\n" +
        "SQLite: public domain. SQLitePCLRaw: Apache 2.0.\n" +
        ".NET runtime and Microsoft.Data.Sqlite: MIT licence.";

    private static float RowY(int row) => FirstRow - row * RowHeight;

    private static void RowLabel(Transform inside, string text, float y) =>
        OverlayCards.Label(inside, text + " label", text, new Vector2(LabelX, y), LabelSize, 48, align: TextAlign.Left);

    /// <summary>
    /// The button starts with an empty text that Refresh fills in. The change runs first, so the
    /// refresh reads the value just stored.
    /// </summary>
    private Button Toggle(Transform inside, string text, float y, Action change, bool refresh = true)
    {
        RowLabel(inside, text, y);
        return OverlayCards.Button(inside, text, "", new Vector2(ControlX, y), WideControl, () => { change(); if (refresh) Refresh(); }, fontSize: 48);
    }

    /// <summary>
    /// Returns the value label so the caller can keep it for Refresh; step receives -1 or +1.
    /// </summary>
    private TextLabel Stepper(Transform inside, string text, float y, Action<int> step)
    {
        RowLabel(inside, text, y);
        OverlayCards.Button(inside, text + " down", "\u2013", new Vector2(ControlX - 170, y), StepButton, () => { step(-1); Refresh(); }, fontSize: 64);
        var value = OverlayCards.Label(inside, text + " value", "", new Vector2(ControlX, y), new Vector2(220, 86), 48);
        OverlayCards.Button(inside, text + " up", "+", new Vector2(ControlX + 170, y), StepButton, () => { step(+1); Refresh(); }, fontSize: 64);
        return value;
    }

    private void StepVolume(int which, int direction)
    {
        // Snaps to whole tenths so float error can't build up: 0.72 stepped up gives 0.82, then
        // 8.2, then 8, so 0.8. A result such as 1.1 or -0.1 is clamped by the setter.
        float v = MathF.Round((Volume(which) + direction * GameSettings.VolumeStep) * 10f) / 10f;
        switch (which)
        {
            case 0: _settings.master = v; break;
            case 1: _settings.music = v; break;
            default: _settings.effects = v; break;
        }
        Refresh();
    }

    private float Volume(int which) => which switch { 0 => _settings.master, 1 => _settings.music, _ => _settings.effects };

    private void Capture(BoundAction action)
    {
        // Without a window no key can be captured, so the binding and its label stay as they are.
        if (Host is not { } host) return;
        _capturing = action;
        OverlayCards.LabelOf(_keys[(int)action]).text = "Press a key\u2026";
        host.CaptureKey(code =>
        {
            // A cancel arrives as null and binds nothing. The range is checked here because Bind
            // throws on a code outside 32 to 348.
            if (_capturing == action && code is int c && c is >= 32 and <= 348) _settings.Bind(action, c);
            _capturing = null;
            // Replaces the prompt with the key's name, after a cancel too, and shows the other
            // row's new key when Bind has swapped two.
            Refresh();
        });
    }

    private void Refresh()
    {
        for (int i = 0; i < 3; i++)
        {
            float v = Volume(i);
            _bars[i].value = v;
            // Rounded before the cast, which would otherwise cut the fraction and show 69.99 as
            // 69%.
            _percent[i].text = ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        }
        OverlayCards.LabelOf(_fullscreen).text = OnOff(_settings.fullscreen);
        OverlayCards.LabelOf(_vsync).text = OnOff(_settings.vsync);
        OverlayCards.LabelOf(_shake).text = OnOff(_settings.screenShake);
        OverlayCards.LabelOf(_palette).text = _settings.palette == DangerPalette.Default ? "Default" : "Red-green safe";
        _scale.text = ((int)MathF.Round(_settings.uiScale * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        _renderScale.text = ((int)MathF.Round(_settings.renderScale * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        var host = Host;
        for (int i = 0; i < _keys.Length; i++)
        {
            int code = _settings.Key((BoundAction)i);
            // Falls back to KeyCodeName without a host; there code 300 becomes F11, as 300 - 289 =
            // 11.
            OverlayCards.LabelOf(_keys[i]).text = host?.KeyName(code) ?? KeyCodeName(code);
        }
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    /// <summary>A name for a key code without a window: letters and digits as themselves, else the number.</summary>
    public static string KeyCodeName(int code) => code switch
    {
        32 => "Space",
        256 => "Esc",
        >= 290 and <= 314 => "F" + (code - 289).ToString(CultureInfo.InvariantCulture),
        >= 48 and <= 57 or >= 65 and <= 90 => ((char)code).ToString(),
        _ => "Key " + code.ToString(CultureInfo.InvariantCulture),
    };
}

/// <summary>Opens the settings panel from any scene: a menu's settings button binds <see cref="Open"/>.</summary>
public sealed class SettingsLink : Component
{
    /// <summary>
    /// Does nothing when no panel is live, as in a scene started without the launch scene.
    /// </summary>
    public void Open() => SettingsPanel.Instance?.Open();
    public void AskQuit() => SettingsPanel.Instance?.AskQuit();
}
