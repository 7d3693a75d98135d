using System.Numerics;

namespace Shadowline.Engine;

/// <summary>Signals a host sends around a frame that are not the pointer or the menu keys.</summary>
[Flags]
public enum FrameSignals : byte
{
    None = 0,
    /// <summary>The window had the focus during this frame.</summary>
    Focused = 1 << 0,
    /// <summary>Esc was pressed before this frame (pause, or close the ad card).</summary>
    Pause = 1 << 1,
}

/// <summary>Everything a host hands the world for one frame: the real time since the last one, the
/// pointer, the menu keys that went down and the other signals. Recording these per frame and
/// handing them back in the same order replays the run.</summary>
public readonly record struct InputFrame(float Delta, bool Held, Vector2 Pointer, UiKey Keys, FrameSignals Signals)
{
    /// <summary>Hands the frame's input to <paramref name="world"/> and steps it; <paramref name="pause"/>
    /// raises the host's pause signal when the frame carries one.</summary>
    public void Apply(World world, Action? pause)
    {
        ArgumentNullException.ThrowIfNull(world);
        if ((Signals & FrameSignals.Pause) != 0) pause?.Invoke();
        world.Input.ReportKeys(Keys);
        world.SetFocus((Signals & FrameSignals.Focused) != 0);
        world.Input.Report(Held, Pointer);
        world.Step(Delta);
    }
}
