// The window's pointer edges, handed to the engine as events.
using Raylib_cs;
using Shadowline.Engine;

namespace Shadowline.Desktop;

internal static partial class DesktopApp
{
    internal sealed partial class Window
    {
        /// <summary>Reports the mouse's press and release of this frame as events. Raylib keeps only the
        /// button's state at each poll, so this is as fine as it sees; the engine counts every event it is given.</summary>
        public void ReportPointerEvents(InputState input)
        {
            var at = PointerReference();
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.ReportRelease(at);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.ReportPress(at);
        }
    }
}
