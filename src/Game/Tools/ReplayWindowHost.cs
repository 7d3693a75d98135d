using Shadowline.Engine;

namespace Shadowline.Game.Tools;

/// <summary>A window host whose waiting key binding takes its key from a frame (the one the player pressed,
/// recorded), not from a keyboard of its own.</summary>
public interface IRecordedKeyBinding
{
    /// <summary>Hands the waiting key binding its key; null cancels it. Nothing happens when none waits.</summary>
    void DeliverKey(int? key);
}

/// <summary>
/// The window a replay without a window stands in for: the settings panel's key binding waits and takes
/// the recorded key, and what would change the real window (fullscreen, vsync, quit) changes nothing, as
/// the stored settings already follow the run.
/// </summary>
public sealed class ReplayWindowHost : IWindowHost, IRecordedKeyBinding
{
    private Action<int?>? _waiting;

    public void ApplyFullscreen(bool on) { }
    public void ApplyVsync(bool on) { }
    public void Quit() { }
    public string KeyName(int code) => SettingsPanel.KeyCodeName(code);
    public void CaptureKey(Action<int?> onKey) => _waiting = onKey;

    public void DeliverKey(int? key)
    {
        var done = _waiting;
        _waiting = null;
        done?.Invoke(key);
    }
}
