using System.Runtime.InteropServices;
using Raylib_cs;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// Shows finished frames in the X window from a thread of its own. With software GL the buffer swap
/// waits for the rasteriser threads to finish the frame and then for the X server to copy it, and the
/// next frame cannot start before; here the window's picture (the game's frame itself when it fills
/// the window, else composed in one of two targets) is read into memory shared with the X server and
/// handed to the server on the other thread. When frames run uncapped (or miss their cap) a frame is
/// read back only once the next one has been submitted, so rasterising one overlaps submitting the
/// other. Every frame is still shown, in order: the frame thread waits for a free buffer rather than
/// dropping one. Graphics cards get nothing from this (their swap does not wait), so it is only used
/// with software GL.
/// </summary>
internal sealed unsafe class X11Presenter : IDisposable
{
    private const int Buffers = 2;
    private readonly nint _conn;
    private readonly uint _window, _gc;
    private readonly Slot[] _slots = new Slot[Buffers];
    private readonly RenderTexture2D[] _targets = new RenderTexture2D[Buffers];
    private readonly SemaphoreSlim _free = new(Buffers, Buffers), _ready = new(0, Buffers);
    private readonly Thread _thread;
    private int _width, _height, _next, _handed;
    private uint _pendingFrom;
    private bool _pending, _disposed;
    private volatile bool _stop;
    private volatile string? _fault;

    private struct Slot
    {
        public int ShmId;
        public uint Segment;
        public byte* Pixels;
    }

    private X11Presenter(nint conn, uint window, uint gc)
    {
        _conn = conn;
        _window = window;
        _gc = gc;
        _thread = new Thread(ShowFrames) { IsBackground = true, Name = "frame presenter" };
        _thread.Start();
    }

    /// <summary>Why frames cannot be shown this way after all (the server refused one); the caller swaps again.</summary>
    public string? Fault => _fault;

    /// <summary>The window-sized target to compose the next frame in, for <see cref="Raylib.BeginTextureMode"/>.</summary>
    public RenderTexture2D Target => _targets[_next];

    /// <summary>
    /// A presenter for the current GL context's window, or null (with why) where this cannot work or
    /// would not help: a graphics card, no X11 display, no shared memory with the server, an unusual pixel format.
    /// </summary>
    public static X11Presenter? TryStart(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not on X11"; return null; }
        if (!GlCalls.IsSoftware(out string renderer)) { why = $"the driver '{renderer}' draws on a graphics card"; return null; }
        if (!GlCalls.CanReadFrames()) { why = "the driver cannot read frames back top row first"; return null; }
        nint conn = 0;
        try
        {
            conn = Xcb.xcb_connect(null, out int screenNumber);
            if (conn == 0 || Xcb.xcb_connection_has_error(conn) != 0) { why = "no connection to the X display"; return null; }
            why = Check(conn, screenNumber, out uint window);
            if (why.Length > 0) return null;
            uint gc = Xcb.xcb_generate_id(conn);
            if (Xcb.Failed(conn, Xcb.xcb_create_gc_checked(conn, gc, window, 0, null))) { why = "the X server refused a graphics context"; return null; }
            var presenter = new X11Presenter(conn, window, gc);
            conn = 0; // the presenter owns it now
            return presenter;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"the X libraries are missing ({e.Message})";
            return null;
        }
        finally
        {
            if (conn != 0) Xcb.xcb_disconnect(conn);
        }
    }

    private static string Check(nint conn, int screenNumber, out uint window)
    {
        window = 0;
        var setup = Xcb.xcb_get_setup(conn);
        var screen = Xcb.Screen(setup, screenNumber);
        if (screen == null) return "the X display has no such screen";
        if (!Xcb.HasShm(conn)) return "the X server offers no shared memory";
        int found = Xcb.FindWindowsOfProcess(conn, screen->Root, Environment.ProcessId, out window);
        if (found != 1) return found == 0 ? "the game's window was not found" : "more than one window belongs to the game";
        if (!Xcb.IsPlainTrueColour(conn, setup, screen, window)) return "the window's pixel format is not 24-bit BGRX";
        return "";
    }

    /// <summary>
    /// Readies the presenter for a frame of the window's pixel size; false when frames must go through the swap
    /// instead (the server refused one, or the driver cannot make the targets or the shared memory).
    /// </summary>
    public bool BeginFrame(int width, int height)
    {
        if (_fault is not null || width <= 0 || height <= 0) return false;
        if (width == _width && height == _height) return true;
        ShowPending();
        Drain();
        FreeBuffers();
        return MakeBuffers(width, height);
    }

    /// <summary>
    /// Shows the window-sized picture in <paramref name="frame"/>: composed in <see cref="Target"/>, or the game's
    /// own frame when it covers the window exactly. It is read back now, or with
    /// <paramref name="defer"/> once the next one has been handed over, so the rasteriser finishes it while the
    /// next is submitted; <paramref name="frame"/> must then stay untouched until that next call. Call outside
    /// texture mode.
    /// </summary>
    public void Show(RenderTexture2D frame, bool defer)
    {
        GlCalls.Flush(); // start rasterising it now
        if (frame.Id == _targets[_next].Id) _next ^= 1;
        ShowPending();
        if (defer) (_pending, _pendingFrom) = (true, frame.Id);
        else HandOver(frame.Id);
    }

    /// <summary>Reads back and hands over the frame held back, if any (before what it was drawn in changes).</summary>
    public void ShowPending()
    {
        if (!_pending) return;
        _pending = false;
        HandOver(_pendingFrom);
    }

    private void HandOver(uint framebuffer)
    {
        _free.Wait(); // the buffer two frames back has been shown
        ref var slot = ref _slots[_handed];
        GlCalls.ReadFrame(framebuffer, _width, _height, slot.Pixels);
        _handed ^= 1; // the thread takes the buffers in the same turns
        _ready.Release();
    }

    private void ShowFrames()
    {
        int shown = 0;
        while (true)
        {
            _ready.Wait();
            if (_stop) return;
            var slot = _slots[shown];
            shown ^= 1;
            if (_fault is null)
            {
                // Checked, so the answer says the server has finished reading the buffer before it is reused. The size
                // is the frame's: it changes only once every frame handed over has been shown (see BeginFrame).
                var cookie = Xcb.xcb_shm_put_image_checked(_conn, _window, _gc, (ushort)_width, (ushort)_height, 0, 0,
                    (ushort)_width, (ushort)_height, 0, 0, 24, Xcb.ZPixmap, 0, slot.Segment, 0);
                if (Xcb.Failed(_conn, cookie)) _fault = "the X server refused a frame";
            }
            _free.Release();
        }
    }

    /// <summary>Waits until every frame handed over has been shown.</summary>
    private void Drain()
    {
        for (int i = 0; i < Buffers; i++) _free.Wait();
        _free.Release(Buffers);
    }

    private bool MakeBuffers(int width, int height)
    {
        nuint bytes = (nuint)width * (nuint)height * 4;
        for (int i = 0; i < Buffers; i++)
        {
            // With a depth buffer it never uses: without one, Mesa's software driver showed only the clear colour here.
            _targets[i] = GlCalls.LoadTarget(width, height, depth: true);
            if (!GlCalls.IsMade(_targets[i])) { _fault = $"the driver cannot make a {width}x{height} target"; return false; }
            ref var s = ref _slots[i];
            s.ShmId = Libc.shmget(0, bytes, 0x200 | 0x180); // private, create, owner read-write
            if (s.ShmId < 0) { _fault = "no shared memory for a frame"; return false; }
            s.Pixels = (byte*)Libc.shmat(s.ShmId, null, 0);
            bool mapped = s.Pixels != (byte*)-1;
            if (!mapped) s.Pixels = null;
            s.Segment = mapped ? Xcb.xcb_generate_id(_conn) : 0;
            bool attached = mapped && !Xcb.Failed(_conn, Xcb.xcb_shm_attach_checked(_conn, s.Segment, (uint)s.ShmId, 1));
            // Marked for removal at once: it goes when both sides let go, even if the game is killed.
            Libc.shmctl(s.ShmId, 0, null);
            if (!attached) { s.Segment = 0; _fault = "the X server cannot share memory with the game"; return false; }
        }
        (_width, _height) = (width, height);
        return true;
    }

    private void FreeBuffers()
    {
        for (int i = 0; i < Buffers; i++)
        {
            ref var s = ref _slots[i];
            if (s.Segment != 0) Xcb.xcb_shm_detach(_conn, s.Segment);
            if (s.Pixels != null) Libc.shmdt(s.Pixels);
            s = default;
            if (_targets[i].Id != 0) Raylib.UnloadRenderTexture(_targets[i]);
            _targets[i] = default;
        }
        (_width, _height, _next) = (0, 0, 0);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_fault is null) ShowPending(); // the last frame drawn stays on screen
        Drain();
        _stop = true;
        _ready.Release();
        _thread.Join();
        FreeBuffers();
        Xcb.xcb_free_gc(_conn, _gc);
        Xcb.xcb_disconnect(_conn);
        _free.Dispose();
        _ready.Dispose();
    }

    internal static class Libc
    {
        private const string Lib = "libc";
        [DllImport(Lib)] public static extern int shmget(int key, nuint size, int flags);
        [DllImport(Lib)] public static extern void* shmat(int id, void* address, int flags);
        [DllImport(Lib)] public static extern int shmdt(void* address);
        [DllImport(Lib)] public static extern int shmctl(int id, int command, void* buffer);
        [DllImport(Lib)] public static extern void free(void* p);
    }

    /// <summary>The parts of the X protocol's C binding the presenter uses.</summary>
    internal static class Xcb
    {
        private const string Lib = "libxcb.so.1", Shm = "libxcb-shm.so.0";
        public const byte ZPixmap = 2;
        private const uint Cardinal = 6;

        [StructLayout(LayoutKind.Sequential)] public struct ScreenIterator { public XScreen* Data; public int Rem, Index; }
        [StructLayout(LayoutKind.Sequential)]
        public struct XScreen
        {
            public uint Root, DefaultColormap, WhitePixel, BlackPixel, CurrentInputMasks;
            public ushort WidthInPixels, HeightInPixels, WidthInMm, HeightInMm, MinInstalledMaps, MaxInstalledMaps;
            public uint RootVisual;
            public byte BackingStores, SaveUnders, RootDepth, AllowedDepthsLen;
        }
        [StructLayout(LayoutKind.Sequential)] public struct DepthIterator { public Depth* Data; public int Rem, Index; }
        [StructLayout(LayoutKind.Sequential)] public struct Depth { public byte Bits, Pad0; public ushort VisualsLen; public uint Pad1; }
        [StructLayout(LayoutKind.Sequential)]
        public struct VisualType { public uint Id; public byte Class, BitsPerRgb; public ushort ColormapEntries; public uint Red, Green, Blue, Pad0; }
        [StructLayout(LayoutKind.Sequential)] public struct Format { public byte Depth, BitsPerPixel, ScanlinePad, P0; public uint P1; }
        [StructLayout(LayoutKind.Sequential)] public struct AtomReply { public byte Type, Pad0; public ushort Sequence; public uint Length, Atom; }
        [StructLayout(LayoutKind.Sequential)]
        public struct GeometryReply { public byte Type, Depth; public ushort Sequence; public uint Length, Root; public short X, Y; public ushort Width, Height, Border; }
        [StructLayout(LayoutKind.Sequential)]
        public struct AttributesReply { public byte Type, BackingStore; public ushort Sequence; public uint Length, Visual; public ushort Class; }

        [DllImport(Lib)] public static extern nint xcb_connect(byte* display, out int screen);
        [DllImport(Lib)] public static extern int xcb_connection_has_error(nint c);
        [DllImport(Lib)] public static extern void xcb_disconnect(nint c);
        [DllImport(Lib)] public static extern uint xcb_generate_id(nint c);
        [DllImport(Lib)] public static extern byte* xcb_get_setup(nint c);
        [DllImport(Lib)] private static extern ScreenIterator xcb_setup_roots_iterator(byte* setup);
        [DllImport(Lib)] private static extern void xcb_screen_next(ScreenIterator* it);
        [DllImport(Lib)] private static extern Format* xcb_setup_pixmap_formats(byte* setup);
        [DllImport(Lib)] private static extern int xcb_setup_pixmap_formats_length(byte* setup);
        [DllImport(Lib)] private static extern DepthIterator xcb_screen_allowed_depths_iterator(XScreen* screen);
        [DllImport(Lib)] private static extern void xcb_depth_next(DepthIterator* it);
        [DllImport(Lib)] private static extern VisualType* xcb_depth_visuals(Depth* d);
        [DllImport(Lib)] private static extern int xcb_depth_visuals_length(Depth* d);
        [DllImport(Lib)] private static extern uint xcb_intern_atom(nint c, byte onlyIfExists, ushort length, byte* name);
        [DllImport(Lib)] private static extern AtomReply* xcb_intern_atom_reply(nint c, uint cookie, void** error);
        [DllImport(Lib)] private static extern uint xcb_query_tree(nint c, uint window);
        [DllImport(Lib)] private static extern byte* xcb_query_tree_reply(nint c, uint cookie, void** error);
        [DllImport(Lib)] private static extern uint* xcb_query_tree_children(byte* reply);
        [DllImport(Lib)] private static extern int xcb_query_tree_children_length(byte* reply);
        [DllImport(Lib)] private static extern uint xcb_get_property(nint c, byte delete, uint window, uint property, uint type, uint offset, uint length);
        [DllImport(Lib)] private static extern byte* xcb_get_property_reply(nint c, uint cookie, void** error);
        [DllImport(Lib)] private static extern void* xcb_get_property_value(byte* reply);
        [DllImport(Lib)] private static extern int xcb_get_property_value_length(byte* reply);
        [DllImport(Lib)] private static extern uint xcb_get_geometry(nint c, uint drawable);
        [DllImport(Lib)] private static extern GeometryReply* xcb_get_geometry_reply(nint c, uint cookie, void** error);
        [DllImport(Lib)] private static extern uint xcb_get_window_attributes(nint c, uint window);
        [DllImport(Lib)] private static extern AttributesReply* xcb_get_window_attributes_reply(nint c, uint cookie, void** error);
        [DllImport(Lib)] public static extern uint xcb_create_gc_checked(nint c, uint gc, uint drawable, uint mask, uint* values);
        [DllImport(Lib)] public static extern uint xcb_free_gc(nint c, uint gc);
        [DllImport(Lib)] private static extern void* xcb_request_check(nint c, uint cookie);
        [DllImport(Shm)] private static extern uint xcb_shm_query_version(nint c);
        [DllImport(Shm)] private static extern void* xcb_shm_query_version_reply(nint c, uint cookie, void** error);
        [DllImport(Shm)] public static extern uint xcb_shm_attach_checked(nint c, uint segment, uint shmId, byte readOnly);
        [DllImport(Shm)] public static extern uint xcb_shm_detach(nint c, uint segment);
        [DllImport(Shm)]
        public static extern uint xcb_shm_put_image_checked(nint c, uint drawable, uint gc, ushort totalWidth, ushort totalHeight,
            ushort srcX, ushort srcY, ushort srcWidth, ushort srcHeight, short dstX, short dstY, byte depth, byte format,
            byte sendEvent, uint segment, uint offset);

        /// <summary>Waits for a checked request's answer; true when the server refused it.</summary>
        public static bool Failed(nint c, uint cookie)
        {
            var error = xcb_request_check(c, cookie);
            if (error == null) return false;
            Libc.free(error);
            return true;
        }

        /// <summary>A drawable's size and depth, or null when there is no such drawable.</summary>
        public static (int Width, int Height, byte Depth)? Geometry(nint c, uint drawable)
        {
            var g = xcb_get_geometry_reply(c, xcb_get_geometry(c, drawable), null);
            if (g == null) return null;
            var size = (g->Width, g->Height, g->Depth);
            Libc.free(g);
            return size;
        }

        public static XScreen* Screen(byte* setup, int number)
        {
            var it = xcb_setup_roots_iterator(setup);
            for (int i = 0; i < number && it.Rem > 0; i++) xcb_screen_next(&it);
            return it.Rem > 0 ? it.Data : null;
        }

        public static bool HasShm(nint c)
        {
            var reply = xcb_shm_query_version_reply(c, xcb_shm_query_version(c), null);
            if (reply == null) return false;
            Libc.free(reply);
            return true;
        }

        /// <summary>How many windows under <paramref name="root"/> carry our process id (the window library sets it on its window), and the last one.</summary>
        public static int FindWindowsOfProcess(nint c, uint root, int pid, out uint window)
        {
            window = 0;
            uint pidAtom;
            fixed (byte* name = "_NET_WM_PID"u8)
            {
                var atom = xcb_intern_atom_reply(c, xcb_intern_atom(c, 1, 11, name), null);
                if (atom == null) return 0;
                pidAtom = atom->Atom;
                Libc.free(atom);
            }
            if (pidAtom == 0) return 0;
            int found = 0;
            // A window manager may put the window inside a frame of its own, so two levels down.
            var top = xcb_query_tree_reply(c, xcb_query_tree(c, root), null);
            if (top == null) return 0;
            var children = xcb_query_tree_children(top);
            int n = xcb_query_tree_children_length(top);
            for (int i = 0; i < n; i++)
            {
                if (OfProcess(c, children[i], pidAtom, pid)) { found++; window = children[i]; continue; }
                var inner = xcb_query_tree_reply(c, xcb_query_tree(c, children[i]), null);
                if (inner == null) continue;
                var grand = xcb_query_tree_children(inner);
                int m = xcb_query_tree_children_length(inner);
                for (int j = 0; j < m; j++)
                    if (OfProcess(c, grand[j], pidAtom, pid)) { found++; window = grand[j]; }
                Libc.free(inner);
            }
            Libc.free(top);
            return found;
        }

        private static bool OfProcess(nint c, uint window, uint pidAtom, int pid)
        {
            var reply = xcb_get_property_reply(c, xcb_get_property(c, 0, window, pidAtom, Cardinal, 0, 1), null);
            if (reply == null) return false;
            bool ours = xcb_get_property_value_length(reply) == 4 && *(int*)xcb_get_property_value(reply) == pid;
            Libc.free(reply);
            return ours;
        }

        /// <summary>Whether the window takes the bytes GL reads as BGRA: 24-bit true colour, 32 bits a pixel, least significant byte first.</summary>
        public static bool IsPlainTrueColour(nint c, byte* setup, XScreen* screen, uint window)
        {
            if (setup[30] != 0) return false; // image byte order: LSB first
            if (Geometry(c, window) is not { Depth: 24 }) return false;
            bool packed = false;
            var formats = xcb_setup_pixmap_formats(setup);
            for (int i = 0, n = xcb_setup_pixmap_formats_length(setup); i < n; i++)
                if (formats[i].Depth == 24) packed = formats[i].BitsPerPixel == 32;
            if (!packed) return false;
            var attributes = xcb_get_window_attributes_reply(c, xcb_get_window_attributes(c, window), null);
            if (attributes == null) return false;
            uint visual = attributes->Visual;
            Libc.free(attributes);
            for (var it = xcb_screen_allowed_depths_iterator(screen); it.Rem > 0; xcb_depth_next(&it))
            {
                var visuals = xcb_depth_visuals(it.Data);
                for (int i = 0, n = xcb_depth_visuals_length(it.Data); i < n; i++)
                    if (visuals[i].Id == visual)
                        return visuals[i].Class is 4 or 5 && visuals[i].Red == 0xFF0000 && visuals[i].Green == 0xFF00 && visuals[i].Blue == 0xFF;
            }
            return false;
        }
    }
}
