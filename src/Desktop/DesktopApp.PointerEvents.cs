// The window's pointer edges, handed to the engine as events.
using Raylib_cs;
using Shadowline.Engine;

namespace Shadowline.Desktop;

internal static partial class DesktopApp
{
    internal sealed partial class Window
    {
        private X11RawButtons? _rawButtons;
        private readonly QuickClicks _quickClicks = new();
        private readonly bool[] _rawEdges = new bool[16];

        private void StartRawButtons()
        {
            _rawButtons = X11RawButtons.TryOpen(out string why);
            if (_rawButtons is null) Log.Info($"A click quicker than a frame may be missed: {why}.");
        }

        /// <summary>The mouse's release, tap and press of this frame, for the frame to report as events. Raylib keeps
        /// only the button's state at each poll; a click that came and went between two polls is found from the
        /// display's raw events where it has them (<see cref="QuickClicks"/>). The engine counts every event it is given.</summary>
        public FrameSignals PointerEvents()
        {
            bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            var signals = (Raylib.IsMouseButtonReleased(MouseButton.Left) ? FrameSignals.PointerReleased : FrameSignals.None)
                | (pressed ? FrameSignals.PointerPressed : FrameSignals.None);
            if (_rawButtons is null) return signals;
            int n = _rawButtons.Read(_rawEdges);
            if (_quickClicks.Frame(pressed, _rawEdges.AsSpan(0, n), Raylib.IsCursorOnScreen())) signals |= FrameSignals.PointerTapped;
            return signals;
        }
    }
}
