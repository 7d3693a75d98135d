// The window's pointer edges, handed to the engine as events.
using Raylib_cs;
using Shadowline.Engine;

namespace Shadowline.Desktop;

internal static partial class DesktopApp
{
    internal sealed partial class Window
    {
        /// <summary>The mouse's release and press of this frame, for the frame to report as events. Raylib keeps
        /// only the button's state at each poll, so this is as fine as it sees; the engine counts every event it is given.</summary>
        public static FrameSignals PointerEvents() =>
            (Raylib.IsMouseButtonReleased(MouseButton.Left) ? FrameSignals.PointerReleased : FrameSignals.None)
            | (Raylib.IsMouseButtonPressed(MouseButton.Left) ? FrameSignals.PointerPressed : FrameSignals.None);
    }
}
