namespace Shadowline.Engine;

/// <summary>The device: vibration requests and application focus.</summary>
public sealed class DeviceState
{
    public bool hasFocus { get; internal set; } = true;
    public int vibrationCount { get; private set; }

    /// <summary>The host turns this into something felt or seen (the desktop shakes the camera).</summary>
    public event Action? Vibrated;

    public void Vibrate()
    {
        vibrationCount++;
        Vibrated?.Invoke();
    }
}

/// <summary>The current world's device.</summary>
public static class Device
{
    public static void Vibrate() => World.Require().Device.Vibrate();
    public static bool hasFocus => World.Require().Device.hasFocus;
}
