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
        private FrameTarget _frame, _spare; // the spare: the last frame, while the presenter still reads it
        private X11Presenter? _presenter;
        private readonly CompositeShaders _composite = new(); // for the frame into the window and the UI layer over the frame
        private int _targetFps;
        private double _lastFrameEnd;
        private float _frameTime;
        private bool _missedCap, _drawInSpare;
        // What the last frame was drawn with (see WouldShowSame).
        private (int, int, float, float, DangerPalette, bool) _drawnWith;
        public WorldRenderer Renderer { get; }

        /// <summary>The player's render scale (Settings → Render scale), 0.5..1 of the window's pixels.</summary>
        public float RenderScale { get; set; } = 1f;

        /// <summary>Draws at the full 1080×1920 reference size whatever the window: screenshots and shot sheets are compared at it.</summary>
        public bool ReferenceResolution { get; set; }

        /// <summary>The pixels the last frame was drawn with.</summary>
        public (int Width, int Height) FramePixels => (_frame.Width, _frame.Height);
        public UiDrawer Ui { get; }

        private Window(RenderTexture2D frame, Task<FontAtlas.Prepared?> font)
        {
            _frame = new FrameTarget(frame, FrameWidth, FrameHeight);
            Raylib.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
            Renderer = new WorldRenderer();
            Ui = new UiDrawer(DesktopPaths.ContentDir, _composite, font);
            _lastFrameEnd = Raylib.GetTime();
        }

        /// <param name="swapOnly">Show frames through the driver's own swap even where a presenting thread would be faster.</param>
        public static Window? Open(bool hidden, bool capFrameRate, out string? error, bool swapOnly = false)
        {
            error = WindowProblem();
            if (error is not null) return null;
            // Made while the window opens, which takes longer.
            var font = UiDrawer.PrepareFont(DesktopPaths.ContentDir);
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
            var frame = GlCalls.LoadTarget(FrameWidth, FrameHeight, depth: true);
            if (!Raylib.IsRenderTextureValid(frame))
            {
                Raylib.CloseWindow();
                error = $"shadowline: the graphics driver cannot make a {FrameWidth}x{FrameHeight} render target";
                return null;
            }
            var window = new Window(frame, font);
            window.SetTargetFps(fps);
            if (!swapOnly) window.StartPresenter();
            if (!hidden) window.StartRawButtons(); // a hidden window (a screenshot run) takes no clicks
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
            _drawnWith = DrawnWith();
            if (_drawInSpare)
            {
                // The last frame may still be read by the presenter: this one goes into the other target.
                (_frame, _spare) = (_spare, _frame);
                _drawInSpare = false;
            }
            FitFrame();
            Raylib.BeginTextureMode(_frame.Target);
            Rendering.FrameBlend.Begin();
            Renderer.Draw(world, _frame.Width, _frame.Height, realDelta);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            // The UI lays out in reference units and is drawn over at this frame's pixels, from its own layer.
            Ui.DrawOver(world, _frame.Target, _frame.Width, _frame.Height, FrameWidth, FrameHeight);
        }

        /// <summary>
        /// Whether a frame drawn now would show what the window shows already, for a world whose time stands still:
        /// the window's size and the drawing settings as they were, no shake running, and the UI laid out to exactly
        /// what its layer holds.
        /// </summary>
        public bool WouldShowSame(World world) =>
            _drawnWith == DrawnWith() && !Renderer.Shaking && Ui.Unchanged(world, _frame.Width, _frame.Height, FrameWidth, FrameHeight);

        private (int, int, float, float, DangerPalette, bool) DrawnWith() =>
            (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), RenderScale, Ui.TextScale, Renderer.Palette, ReferenceResolution);

        /// <summary>Makes the render target the size the frame covers on screen (or the reference size), when it changed.</summary>
        private void FitFrame()
        {
            var (w, h) = ReferenceResolution ? (FrameWidth, FrameHeight) : FrameSize.For(Letterbox, PixelsPerPoint(), RenderScale);
            // Refused, it keeps drawing into the old one: a stretched picture is better than none.
            _frame.Fit(w, h, warn: true);
        }

        /// <summary>A render target the frame is drawn in, and its size.</summary>
        private struct FrameTarget(RenderTexture2D target, int width, int height)
        {
            public RenderTexture2D Target = target;
            public int Width = width, Height = height;
            private (int, int) _refused;

            /// <summary>
            /// Makes it <paramref name="w"/>×<paramref name="h"/> when it is not yet. False when the driver refuses that
            /// size: it stays as it was, and the size is not asked for again (with <paramref name="warn"/>, the log says so once).
            /// </summary>
            public bool Fit(int w, int h, bool warn)
            {
                if (!WouldRemake(w, h)) return Is(w, h);
                var fresh = GlCalls.LoadTarget(w, h, depth: true);
                if (!Raylib.IsRenderTextureValid(fresh))
                {
                    if (warn) Log.Warn($"The graphics driver cannot make a {w}x{h} render target; the frame stays {Width}x{Height}.");
                    _refused = (w, h);
                    return false;
                }
                Unload();
                Raylib.SetTextureFilter(fresh.Texture, TextureFilter.Bilinear);
                (Target, Width, Height) = (fresh, w, h);
                return true;
            }

            /// <summary>Whether <see cref="Fit"/> would make a new target for that size (and let go of this one).</summary>
            public readonly bool WouldRemake(int w, int h) => !Is(w, h) && (w, h) != _refused;

            private readonly bool Is(int w, int h) => Target.Id != 0 && (w, h) == (Width, Height);

            public void Unload()
            {
                if (Target.Id != 0) Raylib.UnloadRenderTexture(Target);
                Target = default;
            }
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
                presenter.Show(_frame.Target, defer);
                _drawInSpare = true;
                EndFrameOnThread();
                return;
            }
            if (presenter is null) Raylib.BeginDrawing();
            else Raylib.BeginTextureMode(presenter.Target);
            // With software GL a clear is a pass over every pixel: left out where the backdrop and the frame cover them all.
            if (presenter is null || !HasBackdrop(box)) Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            // The frame and its backdrop are opaque: drawn without blending, software GL skips reading back each pixel.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            _composite.BeginTinted();
            DrawSideBackdrop(box);
            _composite.BeginCopy();
            // Render textures are stored bottom-up; a negative source height flips them upright.
            Raylib.DrawTexturePro(_frame.Target.Texture, new Rectangle(0, 0, _frame.Width, -_frame.Height),
                new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, new RColor(255, 255, 255, 255));
            _composite.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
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
            _frame.Width == Raylib.GetRenderWidth() && _frame.Height == Raylib.GetRenderHeight()
            && MathF.Abs(box.X) < 0.5f && MathF.Abs(box.Y) < 0.5f
            && MathF.Abs(box.Width - _frame.Width) < 0.5f && MathF.Abs(box.Height - _frame.Height) < 0.5f;

        /// <summary>A spare frame target of the frame's size, for drawing the next frame while this one is read.</summary>
        private bool SpareReady(X11Presenter presenter)
        {
            var (w, h) = (_frame.Width, _frame.Height);
            if (_spare.WouldRemake(w, h)) presenter.ShowPending(); // the old spare may be what it still has to read
            return _spare.Fit(w, h, warn: false); // refused, the frame is composed as before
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

        /// <summary>A frame drawn not at all: the last picture stays up (shown now, if it was held back for the next),
        /// and the frame rate cap, the frame's timing and the input go on as after a drawn one.</summary>
        public void Idle()
        {
            _presenter?.ShowPending();
            EndFrameOnThread();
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

        /// <summary>Whether the frame leaves bars in the window, which the backdrop fills.</summary>
        private static bool HasBackdrop(Letterbox box) => box.Width < Raylib.GetScreenWidth() - 1 || box.Height < Raylib.GetScreenHeight() - 1;

        /// <summary>
        /// Fills the bars beside the letterboxed frame with the frame itself, scaled to cover the window
        /// and dimmed, so a wide screen shows the level's colours running on instead of black.
        /// </summary>
        private void DrawSideBackdrop(Letterbox box)
        {
            if (!HasBackdrop(box)) return;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            // The frame, dimmed and grown to cover the window, in the bars beside (or above and below) it only:
            // under the frame it would be drawn over at once, and on software GL every pixel of it costs.
            if (box.Width < w - 1)
            {
                BackdropPart(w, h, 0, 0, box.X, h);
                BackdropPart(w, h, box.X + box.Width, 0, w - box.X - box.Width, h);
            }
            else
            {
                BackdropPart(w, h, 0, 0, w, box.Y);
                BackdropPart(w, h, 0, box.Y + box.Height, w, h - box.Y - box.Height);
            }
        }

        /// <summary>The part of the backdrop (the frame grown to cover the <paramref name="w"/>×<paramref name="h"/> window) in the given rectangle.</summary>
        private void BackdropPart(int w, int h, float x, float y, float width, float height)
        {
            if (width <= 0 || height <= 0) return;
            float cover = MathF.Max((float)w / _frame.Width, (float)h / _frame.Height);
            // The frame's pixel under the window's top-left corner; render textures are stored bottom-up, so the
            // source runs up from the part's bottom edge and a negative height flips it upright.
            float left = (_frame.Width - w / cover) / 2f, top = (_frame.Height - h / cover) / 2f;
            float bottomUp = _frame.Height - top - (y + height) / cover;
            var src = new Rectangle(left + x / cover, bottomUp, width / cover, -height / cover);
            Raylib.DrawTexturePro(_frame.Target.Texture, src, new Rectangle(x, y, width, height), Vector2.Zero, 0, BackdropTint);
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
            var img = Raylib.LoadImageFromTexture(_frame.Target.Texture);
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
            _rawButtons?.Dispose();
            _composite.Dispose();
            Ui.Dispose();
            Renderer.Dispose();
            _frame.Unload();
            _spare.Unload();
            Raylib.CloseWindow();
        }
    }
}
