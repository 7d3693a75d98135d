// The window: the native window, its portrait render texture (as many pixels as the frame covers on
// screen), input polling and presenting frames.
using System.Numerics;
using Raylib_cs;
using Shadowline.Desktop.Rendering;
using Shadowline.Desktop.UI;
using Shadowline.Engine;
using Shadowline.Game;
using RColor = Raylib_cs.Color;

namespace Shadowline.Desktop;

internal static partial class DesktopApp
{
    /// <summary>The native window, its portrait render texture and the drawers.</summary>
    internal sealed partial class Window : IDisposable
    {
        private RenderTexture2D _frame, _spare; // the spare: the last frame, while the presenter still reads it
        private int _frameW = FrameWidth, _frameH = FrameHeight, _spareW, _spareH;
        private (int, int) _refused, _spareRefused;
        private X11Presenter? _presenter;
        private int _targetFps;
        private double _lastFrameEnd;
        private float _frameTime;
        private bool _missedCap, _drawInSpare;
        public WorldRenderer Renderer { get; }

        /// <summary>The player's render scale (Settings → Render scale), 0.5..1 of the window's pixels.</summary>
        public float RenderScale { get; set; } = 1f;

        /// <summary>Draws at the full 1080×1920 reference size whatever the window: screenshots and shot sheets are compared at it.</summary>
        public bool ReferenceResolution { get; set; }

        /// <summary>The pixels the last frame was drawn with.</summary>
        public (int Width, int Height) FramePixels => (_frameW, _frameH);
        public UiDrawer Ui { get; }

        private Window(RenderTexture2D frame)
        {
            _frame = frame;
            Raylib.SetTextureFilter(_frame.Texture, TextureFilter.Bilinear);
            Renderer = new WorldRenderer();
            Ui = new UiDrawer(DesktopPaths.ContentDir);
        }

        /// <param name="swapOnly">Show frames through the driver's own swap even where a presenting thread would be faster.</param>
        public static Window? Open(bool hidden, bool capFrameRate, out string? error, bool swapOnly = false)
        {
            error = WindowProblem();
            if (error is not null) return null;
            try
            {
                // Its start-up lines (they name the GL driver) reach our log; after that only warnings and errors.
                RouteRaylibLog();
                Raylib.SetTraceLogLevel(TraceLogLevel.Info);
                // Opened hidden: it shows once it has its size and place (see Place).
                var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
                // Only a Mac gets a finer framebuffer from it; elsewhere the window is in real pixels already, and
                // the flag's scaling survives a resize unchanged, drawing a scaled desktop's frame too big and clipped.
                if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
                if (capFrameRate) flags |= ConfigFlags.VSyncHint;
                Raylib.SetConfigFlags(flags);
                Raylib.InitWindow(DefaultWindowWidth, DefaultWindowHeight, Title);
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
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetExitKey(KeyboardKey.Null); // Esc asks for the pause panel instead
            Raylib.SetWindowMinSize(DefaultWindowWidth / 2, DefaultWindowHeight / 2);
            // Virtual displays report no refresh rate; 60 then, so the loop never spins unchecked.
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            int fps = capFrameRate ? (refresh > 0 ? Math.Max(30, refresh) : 60) : 0;
            SetIcon();
            var frame = Raylib.LoadRenderTexture(FrameWidth, FrameHeight);
            if (!Raylib.IsRenderTextureValid(frame))
            {
                Raylib.CloseWindow();
                error = $"shadowline: the graphics driver cannot make a {FrameWidth}x{FrameHeight} render target";
                return null;
            }
            var window = new Window(frame);
            window.SetTargetFps(fps);
            window._lastFrameEnd = Raylib.GetTime();
            if (!swapOnly) window.StartPresenter();
            return window;
        }

        private void StartPresenter()
        {
            _presenter = X11Presenter.TryStart(out string why);
            if (_presenter is null) Log.Info($"Frames are shown by the driver's swap: {why}.");
            else Log.Info("Frames are shown from a thread of their own while the next is drawn (software GL).");
        }

        /// <summary>Caps the frame rate (0: as fast as it goes).</summary>
        public void SetTargetFps(int fps)
        {
            _targetFps = fps;
            Raylib.SetTargetFPS(fps);
        }

        /// <summary>Seconds the last frame took, from one shown frame to the next.</summary>
        public float FrameTime => _frameTime;

        public const string Title = "Shadowline";

        private static unsafe void SetIcon()
        {
            int size = WindowIcon.Size;
            var pixels = WindowIcon.Pixels();
            fixed (byte* p = pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.SetWindowIcon(image);
            }
        }

        /// <summary>Sizes and places the window from the monitor (or as remembered), then shows it.</summary>
        public static void Place(GameSettings settings)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            var at = Raylib.GetMonitorPosition(monitor);
            if (settings.windowRect is { } r && mw > 0 && mh > 0)
            {
                var f = WindowPlacement.Fit(r, (int)at.X, (int)at.Y, mw, mh);
                Raylib.SetWindowSize(f.Width, f.Height);
                Raylib.SetWindowPosition(f.X, f.Y);
            }
            else
            {
                var (w, h) = WindowPlacement.FirstSize(mw, mh);
                Raylib.SetWindowSize(w, h);
                if (mw > 0 && mh > 0) Raylib.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
            }
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            if (settings.fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            if (!settings.vsync) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        /// <summary>Remembers the windowed size and place (not the fullscreen one) for the next start.</summary>
        public static void Remember(GameSettings settings)
        {
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowState(ConfigFlags.HiddenWindow)) return;
            var p = Raylib.GetWindowPosition();
            settings.windowRect = ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        public Letterbox Letterbox => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), FrameWidth, FrameHeight);

        public Vector2 PointerReference() => Letterbox.ToReference(Raylib.GetMousePosition());

        /// <summary>Draws the world and the UI into the portrait frame.</summary>
        public void RenderFrame(World world, float realDelta)
        {
            if (_drawInSpare)
            {
                // The last frame may still be read by the presenter: this one goes into the other target.
                (_frame, _spare, _frameW, _frameH, _spareW, _spareH) = (_spare, _frame, _spareW, _spareH, _frameW, _frameH);
                _drawInSpare = false;
            }
            FitFrame();
            Raylib.BeginTextureMode(_frame);
            Rendering.FrameBlend.Begin();
            Renderer.Draw(world, _frameW, _frameH, realDelta);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            // The UI lays out in reference units and is drawn over at this frame's pixels, from its own layer.
            Ui.DrawOver(world, _frame, _frameW, _frameH, FrameWidth, FrameHeight);
        }

        /// <summary>Makes the render target the size the frame covers on screen (or the reference size), when it changed.</summary>
        private void FitFrame()
        {
            var (w, h) = ReferenceResolution ? (FrameWidth, FrameHeight) : FrameSize.For(Letterbox, PixelsPerPoint(), RenderScale);
            if ((w == _frameW && h == _frameH) || (w, h) == _refused) return;
            var fresh = Raylib.LoadRenderTexture(w, h);
            if (!Raylib.IsRenderTextureValid(fresh))
            {
                // Keep drawing into the old one: a stretched picture is better than none.
                Log.Warn($"The graphics driver cannot make a {w}x{h} render target; the frame stays {_frameW}x{_frameH}.");
                _refused = (w, h);
                return;
            }
            Raylib.UnloadRenderTexture(_frame);
            _frame = fresh;
            Raylib.SetTextureFilter(_frame.Texture, TextureFilter.Bilinear);
            (_frameW, _frameH) = (w, h);
        }

        private static float PixelsPerPoint()
        {
            int points = Raylib.GetScreenWidth();
            return points > 0 ? Raylib.GetRenderWidth() / (float)points : 1f;
        }

        /// <summary>Letterboxes the frame into the window and shows it (this also polls input).</summary>
        public void Present()
        {
            var box = Letterbox;
            var presenter = PresenterForFrame();
            // Uncapped, or missing the cap, a frame is shown once the next is drawn: the two overlap.
            bool defer = _targetFps == 0 || _missedCap;
            if (presenter is not null && FillsWindow(box) && SpareReady(presenter))
            {
                // The frame is the window's picture already: shown as it is, and the next is drawn in the spare.
                presenter.Show(_frame, defer);
                _drawInSpare = true;
                EndFrameOnThread();
                return;
            }
            if (presenter is null) Raylib.BeginDrawing();
            else Raylib.BeginTextureMode(presenter.Target);
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            DrawSideBackdrop(box);
            // Render textures are stored bottom-up; a negative source height flips them upright.
            Raylib.DrawTexturePro(_frame.Texture, new Rectangle(0, 0, _frameW, -_frameH),
                new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, new RColor(255, 255, 255, 255));
            if (presenter is null)
            {
                Raylib.EndDrawing(); // swaps, keeps the cap and polls input itself
                TimeFrame(Raylib.GetTime());
                return;
            }
            Raylib.EndTextureMode();
            presenter.Show(presenter.Target, defer);
            EndFrameOnThread();
        }

        /// <summary>Whether the frame has exactly the window's pixels, with no bars beside it.</summary>
        private bool FillsWindow(Letterbox box) =>
            _frameW == Raylib.GetRenderWidth() && _frameH == Raylib.GetRenderHeight()
            && MathF.Abs(box.X) < 0.5f && MathF.Abs(box.Y) < 0.5f
            && MathF.Abs(box.Width - _frameW) < 0.5f && MathF.Abs(box.Height - _frameH) < 0.5f;

        /// <summary>A spare frame target of the frame's size, for drawing the next frame while this one is read.</summary>
        private bool SpareReady(X11Presenter presenter)
        {
            if (_spare.Id != 0 && _spareW == _frameW && _spareH == _frameH) return true;
            if ((_frameW, _frameH) == _spareRefused) return false; // composed as before; not asked again each frame
            presenter.ShowPending(); // the old spare may be what it still has to read
            var fresh = Raylib.LoadRenderTexture(_frameW, _frameH);
            if (!Raylib.IsRenderTextureValid(fresh))
            {
                _spareRefused = (_frameW, _frameH);
                return false;
            }
            if (_spare.Id != 0) Raylib.UnloadRenderTexture(_spare);
            _spare = fresh;
            Raylib.SetTextureFilter(_spare.Texture, TextureFilter.Bilinear);
            (_spareW, _spareH) = (_frameW, _frameH);
            return true;
        }

        /// <summary>The presenter, ready for a frame of the window's size; null when frames go through the swap.</summary>
        private X11Presenter? PresenterForFrame()
        {
            if (_presenter is null || _presenter.BeginFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight())) return _presenter;
            Log.Warn($"Frames are shown by the driver's swap from now on: {_presenter.Fault}.");
            _presenter.Dispose();
            _presenter = null;
            return null;
        }

        /// <summary>What the window library does after its swap: keeps the frame rate cap, times the frame, polls input.</summary>
        private void EndFrameOnThread()
        {
            double now = Raylib.GetTime();
            double left = _targetFps > 0 ? 1.0 / _targetFps - (now - _lastFrameEnd) : 0;
            _missedCap = left <= 0;
            if (!_missedCap)
            {
                Raylib.WaitTime(left);
                now = Raylib.GetTime();
            }
            TimeFrame(now);
            Raylib.PollInputEvents();
        }

        private void TimeFrame(double now)
        {
            _frameTime = (float)(now - _lastFrameEnd);
            _lastFrameEnd = now;
        }

        /// <summary>
        /// Fills the bars beside the letterboxed frame with the frame itself, scaled to cover the window
        /// and dimmed, so a wide screen shows the level's colours running on instead of black.
        /// </summary>
        private void DrawSideBackdrop(Letterbox box)
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (box.Width >= w - 1 && box.Height >= h - 1) return;
            float cover = MathF.Max((float)w / _frameW, (float)h / _frameH);
            float srcW = w / cover, srcH = h / cover;
            var src = new Rectangle((_frameW - srcW) / 2f, (_frameH - srcH) / 2f, srcW, -srcH);
            Raylib.DrawTexturePro(_frame.Texture, src, new Rectangle(0, 0, w, h), Vector2.Zero, 0, BackdropTint);
        }

        private static readonly RColor BackdropTint = new(96, 96, 104, 255);

        /// <summary>Draws the frame again at the full reference size and saves it: a player's screenshot is as sharp as the game can draw.</summary>
        public bool SaveFullFrame(World world, string path)
        {
            bool was = ReferenceResolution;
            ReferenceResolution = true;
            try
            {
                RenderFrame(world, 0f); // no time passes: the shake and the particles stay where they were shown
                return SaveFrame(path);
            }
            finally { ReferenceResolution = was; }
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
            _presenter?.Dispose();
            Ui.Dispose();
            Renderer.Dispose();
            Raylib.UnloadRenderTexture(_frame);
            if (_spare.Id != 0) Raylib.UnloadRenderTexture(_spare);
            Raylib.CloseWindow();
        }
    }
}
