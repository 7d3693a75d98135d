using Raylib_cs;
using Shadowline.Engine;
using Shadowline.Game;
using Shadowline.Game.Tools;

namespace Shadowline.Desktop.Tests;

/// <summary>Buttons pressed as the window would read them, for one frame each.</summary>
internal sealed class FakeButtons : IHostButtons
{
    public readonly HashSet<KeyboardKey> Pressed = [], Down = [];
    public readonly HashSet<GamepadButton> PadPressedNow = [], PadHeld = [];

    public void BeginFrame() { }
    public bool KeyPressed(KeyboardKey key) => Pressed.Contains(key);
    public bool KeyDown(KeyboardKey key) => Down.Contains(key) || Pressed.Contains(key);
    public int NextKeyPressed() => Pressed.Count > 0 ? (int)Pressed.First() : 0;
    public bool MouseDown(MouseButton button) => false;
    public bool PadPressed(GamepadButton button) => PadPressedNow.Contains(button);
    public bool PadDown(GamepadButton button) => PadHeld.Contains(button) || PadPressedNow.Contains(button);

    public void NextFrame()
    {
        Pressed.Clear();
        PadPressedNow.Clear();
    }
}

/// <summary>
/// A level as the window plays it, without the window: the desktop's host reads fake buttons, and every
/// frame goes through the same read, record and apply as in the window (the world built in memory as a
/// replay builds it, so nothing of the player's is touched).
/// </summary>
internal sealed class DeskSession : IDisposable
{
    public readonly Recording Start = new() { Level = 1, Today = new DateOnly(2026, 12, 23), CalendarOpensOnLaunch = false, AdLatency = 0.5 };
    public readonly World World;
    public readonly FakeButtons Buttons = new();
    public readonly DesktopHost Host;
    public readonly List<InputFrame> Frames = [];
    private readonly DesktopSignals _signals = new();
    private readonly bool _console = Log.ToConsole;

    public DeskSession()
    {
        Log.ToConsole = false;
        World = ReplayWiring.Hooks.CreateWorld(Start);
        Host = new DesktopHost(World.Preferences, Buttons);
        World.Services.Set<IWindowHost>(Host);
        _signals.PauseRequested += () => Replays.Pause(World);
        Replays.Launch(World, Start);
        Idle(30);
    }

    public Loader Loader => Loader.Instance!;
    public bool Paused => Loader.pause!.activeSelf;
    public bool SettingsOpen => SettingsPanel.Instance?.IsOpen == true;
    public string? Focused => World.Ui.Focused?.gameObject.name;

    /// <summary>One frame with these keys or pad buttons going down, then a few quiet ones for the panels to settle.</summary>
    public void Press(params Enum[] buttons)
    {
        foreach (var b in buttons)
        {
            if (b is KeyboardKey k) Buttons.Pressed.Add(k);
            else Buttons.PadPressedNow.Add((GamepadButton)b);
        }
        Frame();
        Idle(6);
    }

    public void Idle(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    private void Frame()
    {
        var (nav, signals, bound) = Host.HandleKeys();
        var frame = new InputFrame(1f / 60f, Host.WalkHeld(), HeadlessHost.Centre, Host.MenuKeys(), signals | FrameSignals.Focused, nav, bound);
        Frames.Add(frame);
        frame.Apply(World, _signals.RequestPause, Host.SetFullscreen, Host.DeliverKey);
        Buttons.NextFrame();
    }

    public Recording Recorded() => Start with { Frames = Frames.ToArray(), EndHash = Replays.Hash(World) };

    public void Dispose()
    {
        World.Dispose();
        Log.ToConsole = _console;
    }
}

/// <summary>The pad drives the pause and settings panels as the keys do, A walks, and a session navigated
/// by keys replays to the same end.</summary>
[Collection("Game world")] // the game's progress store is one per process: one world at a time
public class PadNavigationTests
{
    public enum Act { Pause, Up, Down, Press, Back }

    private static readonly Dictionary<Act, Enum> Keys = new()
    {
        [Act.Pause] = KeyboardKey.Escape, [Act.Up] = KeyboardKey.Up, [Act.Down] = KeyboardKey.Down, [Act.Press] = KeyboardKey.Enter, [Act.Back] = KeyboardKey.Escape,
    };

    private static readonly Dictionary<Act, Enum> Pad = new()
    {
        [Act.Pause] = GamepadButton.MiddleRight, [Act.Up] = GamepadButton.LeftFaceUp, [Act.Down] = GamepadButton.LeftFaceDown,
        [Act.Press] = GamepadButton.RightFaceDown, [Act.Back] = GamepadButton.RightFaceRight,
    };

    /// <summary>Pause, down to Settings and in, the master volume a step down, back to the pause panel, up and down, back out to play.</summary>
    private static readonly Act[] PauseAndSettings = [Act.Pause, Act.Down, Act.Down, Act.Press, Act.Down, Act.Press, Act.Back, Act.Up, Act.Down, Act.Back];

    private static List<string> Play(DeskSession s, Dictionary<Act, Enum> map, Act[] acts)
    {
        var trace = new List<string>();
        foreach (var a in acts)
        {
            s.Press(map[a]);
            trace.Add($"{a}: paused {s.Paused}, settings {s.SettingsOpen}, focus {s.Focused ?? "-"}, time {s.World.Time.timeScale}");
        }
        return trace;
    }

    [Fact]
    public void The_pad_walks_the_pause_and_settings_panels_exactly_as_the_keys_do()
    {
        List<string> keys, pad;
        float keysMaster, padMaster;
        using (var s = new DeskSession())
        {
            keys = Play(s, Keys, PauseAndSettings);
            keysMaster = new GameSettings(s.World.Preferences).master;
        }
        using (var s = new DeskSession())
        {
            pad = Play(s, Pad, PauseAndSettings);
            padMaster = new GameSettings(s.World.Preferences).master;
        }
        Assert.Equal(keys, pad);
        Assert.Equal(keysMaster, padMaster);

        // And what they do is what the panels are for.
        Assert.StartsWith("Pause: paused True, settings False", keys[0]);
        Assert.Contains("focus Settings", keys[2]);
        Assert.Contains("settings True", keys[3]);
        Assert.Equal(0.9f, keysMaster, 3);
        Assert.Contains("paused True, settings False", keys[6]);
        Assert.StartsWith("Back: paused False, settings False", keys[^1]);
        Assert.EndsWith("time 1", keys[^1]);
    }

    [Fact]
    public void Start_with_no_overlay_pauses_and_B_with_none_does_nothing()
    {
        using var s = new DeskSession();
        s.Press(GamepadButton.RightFaceRight);
        Assert.False(s.Paused);
        s.Press(GamepadButton.MiddleRight);
        Assert.True(s.Paused);
        Assert.Equal(0f, s.World.Time.timeScale);
        s.Press(GamepadButton.MiddleRight); // Start again backs out of the pause panel: play goes on
        Assert.False(s.Paused);
    }

    [Fact]
    public void Holding_A_walks_the_hero_and_presses_no_button_of_the_level_screen()
    {
        using var s = new DeskSession();
        var hero = s.World.FindComponent<Movementtest>()!;
        float before = hero.distanceTravelled;
        s.Buttons.PadHeld.Add(GamepadButton.RightFaceDown);
        s.Press(GamepadButton.RightFaceDown); // goes down, then stays down
        s.Idle(60);
        Assert.True(s.Host.WalkHeld());
        Assert.True(hero.distanceTravelled > before + 0.5f, $"walked only {hero.distanceTravelled - before}");
        Assert.Null(s.Focused);
        Assert.False(s.Paused);
        Assert.False(s.SettingsOpen);
        Assert.Equal(1, s.World.Scenes.activeSceneIndex);

        s.Buttons.PadHeld.Clear();
        s.Idle(30);
        float stopped = hero.distanceTravelled;
        s.Idle(30);
        Assert.Equal(stopped, hero.distanceTravelled);
    }

    [Fact]
    public void A_key_bound_in_settings_is_recorded_and_replays_and_B_cancels_a_binding()
    {
        Recording recorded;
        using (var s = new DeskSession())
        {
            Play(s, Keys, PauseAndSettings[..4]); // in the settings panel
            for (int i = 0; i < 25 && s.Focused != "Walk key"; i++) s.Press(KeyboardKey.Down);
            Assert.Equal("Walk key", s.Focused);
            s.Press(KeyboardKey.Enter); // waits for a key
            s.Press(KeyboardKey.W);
            var settings = new GameSettings(s.World.Preferences);
            Assert.Equal((int)KeyboardKey.W, settings.Key(BoundAction.Walk));
            Assert.True(s.SettingsOpen, "the key went to the binding, not to the panels");

            s.Press(KeyboardKey.Enter);
            s.Press(GamepadButton.RightFaceRight); // B: no key, the binding stays
            Assert.Equal((int)KeyboardKey.W, settings.Key(BoundAction.Walk));
            Assert.True(s.SettingsOpen, "B cancelled the binding and did not also back out");
            recorded = s.Recorded();
        }
        Assert.Contains(recorded.Frames, f => f.Bound == (short)KeyboardKey.W);
        Assert.Contains(recorded.Frames, f => f.Bound == InputFrame.BindingCancelled);
        var file = Path.Combine(AppProcess.TempDir(), "bind.replay");
        ReplayFile.Write(file, recorded);
        Assert.Equal(recorded.EndHash, Replays.PlayFile(ReplayFile.Read(file)));
    }

    [Fact]
    public void A_session_navigated_by_keys_replays_to_its_end_hash_and_would_not_without_its_navigation()
    {
        Recording recorded;
        using (var s = new DeskSession())
        {
            Play(s, Keys, PauseAndSettings[..6]); // ends in the settings panel, the volume changed
            recorded = s.Recorded();
        }
        Assert.Contains(recorded.Frames, f => f.Nav != UiNav.None);

        var file = Path.Combine(AppProcess.TempDir(), "keys.replay");
        ReplayFile.Write(file, recorded);
        var back = ReplayFile.Read(file);
        Assert.Equal(recorded.Frames, back.Frames);
        Assert.Equal(recorded.EndHash, Replays.PlayFile(back));

        // What the recording kept before the navigation had a column: Esc as the pause signal, no focus moves.
        var unNavigated = back with
        {
            Frames = back.Frames.Select(f => f with
            {
                Nav = UiNav.None,
                Signals = f.Signals | ((f.Nav & UiNav.BackOrPause) != 0 ? FrameSignals.Pause : FrameSignals.None),
            }).ToArray(),
        };
        Assert.NotEqual(recorded.EndHash, Replays.PlayFile(unNavigated));
    }
}
