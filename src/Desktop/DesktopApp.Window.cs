// The window: the native window, its portrait render texture, input polling and presenting frames.
using System.Numerics;
using Raylib_cs;
using Shadowline.Desktop.Rendering;
using Shadowline.Desktop.UI;
using Shadowline.Engine;
using RColor = Raylib_cs.Color;

namespace Shadowline.Desktop;

internal static partial class DesktopApp
{
    /// <summary>The native window, its portrait render texture and the drawers.</summary>
    internal sealed class Window : IDisposable
    {
        private RenderTexture2D _frame;
        private bool _screenshotRequested;
        public WorldRenderer Renderer { get; }
        public UiDrawer Ui { get; }

        private Window(RenderTexture2D frame)
        {
            _frame = frame;
            Raylib.SetTextureFilter(_frame.Texture, TextureFilter.Bilinear);
            Renderer = new WorldRenderer();
            Ui = new UiDrawer(DesktopPaths.ContentDir);
        }

        public static Window? Open(bool hidden, bool capFrameRate, out string? error)
        {
            error = WindowProblem();
            if (error is not null) return null;
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                var flags = ConfigFlags.ResizableWindow;
                if (hidden) flags |= ConfigFlags.HiddenWindow;
                if (capFrameRate) flags |= ConfigFlags.VSyncHint;
                Raylib.SetConfigFlags(flags);
                Raylib.InitWindow(DefaultWindowWidth, DefaultWindowHeight, "Shadowline");
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                error = $"shadowline: the graphics library could not be loaded: {e.Message}";
                return null;
            }
            if (!Raylib.IsWindowReady())
            {
                error = "shadowline: could not open a window with OpenGL 3.3; check the graphics driver (Mesa's libgl1-mesa-dri gives software OpenGL)";
                return null;
            }
            Raylib.SetExitKey(KeyboardKey.Null); // Esc asks for the pause panel instead
            Raylib.SetWindowMinSize(DefaultWindowWidth / 2, DefaultWindowHeight / 2);
            Raylib.SetTargetFPS(capFrameRate ? Math.Max(30, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())) : 0);
            var frame = Raylib.LoadRenderTexture(FrameWidth, FrameHeight);
            if (!Raylib.IsRenderTextureValid(frame))
            {
                Raylib.CloseWindow();
                error = $"shadowline: the graphics driver cannot make a {FrameWidth}x{FrameHeight} render target";
                return null;
            }
            return new Window(frame);
        }

        public Letterbox Letterbox => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), FrameWidth, FrameHeight);

        public bool PrimaryHeld()
        {
            if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsKeyDown(KeyboardKey.Space)) return true;
            for (int pad = 0; pad < 4; pad++)
                if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)) return true;
            return false;
        }

        public Vector2 PointerReference() => Letterbox.ToReference(Raylib.GetMousePosition());

        public void HandleKeys(DesktopSignals signals)
        {
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
                Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) signals.RequestPause();
            if (Raylib.IsKeyPressed(KeyboardKey.F2)) _screenshotRequested = true;
        }

        private static readonly (KeyboardKey Key, UiKey Menu)[] MenuKeyMap =
        [
            (KeyboardKey.Left, UiKey.Left), (KeyboardKey.Right, UiKey.Right), (KeyboardKey.Up, UiKey.Up), (KeyboardKey.Down, UiKey.Down),
            (KeyboardKey.Enter, UiKey.Enter), (KeyboardKey.KpEnter, UiKey.Enter), (KeyboardKey.Backspace, UiKey.Back),
            (KeyboardKey.One, UiKey.Digit1), (KeyboardKey.Two, UiKey.Digit2), (KeyboardKey.Three, UiKey.Digit3),
            (KeyboardKey.B, UiKey.B), (KeyboardKey.D, UiKey.D), (KeyboardKey.O, UiKey.O), (KeyboardKey.R, UiKey.R),
            (KeyboardKey.S, UiKey.S), (KeyboardKey.V, UiKey.V), (KeyboardKey.W, UiKey.W),
        ];

        /// <summary>The menu keys pressed this frame; Alt+Enter belongs to fullscreen.</summary>
        public UiKey MenuKeys()
        {
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            var keys = UiKey.None;
            foreach (var (key, menu) in MenuKeyMap)
                if (Raylib.IsKeyPressed(key) && !(alt && menu == UiKey.Enter)) keys |= menu;
            return keys;
        }

        public bool TakeScreenshotRequest()
        {
            bool r = _screenshotRequested;
            _screenshotRequested = false;
            return r;
        }

        /// <summary>Draws the world and the UI into the portrait frame.</summary>
        public void RenderFrame(World world, float realDelta)
        {
            Raylib.BeginTextureMode(_frame);
            // Colour blends as usual, but alpha adds up to opaque, so the frame never turns see-through.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Renderer.Draw(world, FrameWidth, FrameHeight, realDelta);
            Ui.Draw(world, FrameWidth, FrameHeight);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }

        /// <summary>Letterboxes the frame into the window and shows it (this also polls input).</summary>
        public void Present()
        {
            var box = Letterbox;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            // Render textures are stored bottom-up; a negative source height flips them upright.
            Raylib.DrawTexturePro(_frame.Texture, new Rectangle(0, 0, FrameWidth, -FrameHeight),
                new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, new RColor(255, 255, 255, 255));
            Raylib.EndDrawing();
        }

        /// <summary>Saves the portrait frame (not the letterboxed window) as an opaque PNG.</summary>
        public bool SaveFrame(string path)
        {
            var img = Raylib.LoadImageFromTexture(_frame.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref img);
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
                return Raylib.ExportImage(img, path);
            }
            finally { Raylib.UnloadImage(img); }
        }

        public void Dispose()
        {
            Ui.Dispose();
            Renderer.Dispose();
            Raylib.UnloadRenderTexture(_frame);
            Raylib.CloseWindow();
        }
    }
}
