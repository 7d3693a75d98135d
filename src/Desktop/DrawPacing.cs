namespace Shadowline.Desktop;

/// <summary>
/// How often the window is drawn while there is nothing new to show: once the game has lost its focus (it
/// pauses then) or is minimised, and while it stands paused in front with nothing on screen changing. It still
/// steps, plays its sound and reads input every frame, but draws a few pictures a second instead of one a
/// frame, so a game left paused costs little. The moment anything changes or it is in front again it draws
/// every frame.
/// </summary>
internal sealed class DrawPacing(double interval = DrawPacing.Interval)
{
    /// <summary>Seconds between pictures while quiet: ten a second.</summary>
    public const double Interval = 0.1;

    private readonly double _interval = interval;
    private double _sinceDrawn; // real time since the last picture
    private bool _drawnOnce;

    /// <summary>
    /// Whether the frame that took <paramref name="delta"/> seconds is drawn; when it is, <paramref name="drawnDelta"/>
    /// is the real time since the last drawn one (what the picture's own effects, such as a shake, advance by).
    /// </summary>
    public bool ShouldDraw(bool quiet, float delta, out float drawnDelta)
    {
        _sinceDrawn += delta;
        // Within a millisecond counts as due: six frames of 1/60 s add up to a hair under 0.1.
        if (!quiet || !_drawnOnce || _sinceDrawn >= _interval - 1e-3)
        {
            drawnDelta = (float)_sinceDrawn;
            _sinceDrawn = 0;
            _drawnOnce = true;
            return true;
        }
        drawnDelta = 0;
        return false;
    }
}
