using System.Runtime.InteropServices;

namespace Shadowline.Desktop.Tests;

/// <summary>What an X window shows, read from the X server (as a screen grab would see it), B, G, R, X bytes a pixel.</summary>
internal sealed unsafe class XWindowImage
{
    private const string Xcb = "libxcb.so.1";
    [DllImport(Xcb)] private static extern nint xcb_connect(byte* display, out int screen);
    [DllImport(Xcb)] private static extern void xcb_disconnect(nint c);
    [DllImport(Xcb)] private static extern uint xcb_get_geometry(nint c, uint drawable);
    [DllImport(Xcb)] private static extern Geometry* xcb_get_geometry_reply(nint c, uint cookie, void** error);
    [DllImport(Xcb)] private static extern uint xcb_get_image(nint c, byte format, uint drawable, short x, short y, ushort w, ushort h, uint planes);
    [DllImport(Xcb)] private static extern void* xcb_get_image_reply(nint c, uint cookie, void** error);
    [DllImport(Xcb)] private static extern byte* xcb_get_image_data(void* reply);
    [DllImport(Xcb)] private static extern int xcb_get_image_data_length(void* reply);
    [DllImport("libc")] private static extern void free(void* p);

    [StructLayout(LayoutKind.Sequential)]
    private struct Geometry { public byte Type, Depth; public ushort Sequence; public uint Length, Root; public short X, Y; public ushort Width, Height, Border; }

    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _bgrx;

    private XWindowImage(int w, int h, byte[] bgrx) { Width = w; Height = h; _bgrx = bgrx; }

    /// <summary>The window's pixels now; <paramref name="id"/> as xdotool prints it.</summary>
    public static XWindowImage Grab(string id)
    {
        uint window = uint.Parse(id);
        var c = xcb_connect(null, out _);
        try
        {
            var g = xcb_get_geometry_reply(c, xcb_get_geometry(c, window), null);
            Assert.True(g != null, $"no window {id}");
            int w = g->Width, h = g->Height, gx = g->X, gy = g->Y;
            free(g);
            void* error = null;
            var reply = xcb_get_image_reply(c, xcb_get_image(c, 2, window, 0, 0, (ushort)w, (ushort)h, uint.MaxValue), &error);
            Assert.True(reply != null, $"window {id} ({w}x{h} at {gx},{gy}) gave no image: X error {(error == null ? 0 : ((byte*)error)[1])}");
            try
            {
                int length = xcb_get_image_data_length(reply);
                Assert.Equal(w * h * 4, length);
                return new XWindowImage(w, h, new ReadOnlySpan<byte>(xcb_get_image_data(reply), length).ToArray());
            }
            finally { free(reply); }
        }
        finally { xcb_disconnect(c); }
    }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (_bgrx[i + 2], _bgrx[i + 1], _bgrx[i]);
        }
    }

    /// <summary>The share of pixels whose colour differs from <paramref name="other"/>'s by more than <paramref name="tolerance"/> in a channel.</summary>
    public double DifferingShare(XWindowImage other, int tolerance)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        int differ = 0;
        for (int i = 0; i < _bgrx.Length; i += 4)
            if (Math.Abs(_bgrx[i] - other._bgrx[i]) > tolerance || Math.Abs(_bgrx[i + 1] - other._bgrx[i + 1]) > tolerance
                || Math.Abs(_bgrx[i + 2] - other._bgrx[i + 2]) > tolerance)
                differ++;
        return differ / (double)(Width * Height);
    }
}
