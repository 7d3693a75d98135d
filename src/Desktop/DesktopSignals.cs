namespace Shadowline.Desktop;

/// <summary>
/// What the window hears that the game may care about, kept generic so the game decides what it
/// means (the pause panel is scene data). The app puts one in <c>World.Services</c>.
/// </summary>
internal sealed class DesktopSignals
{
    /// <summary>Esc was pressed (the window does not quit on Esc).</summary>
    public event Action? PauseRequested;
    public int pauseRequests { get; private set; }

    public void RequestPause()
    {
        pauseRequests++;
        PauseRequested?.Invoke();
    }
}
