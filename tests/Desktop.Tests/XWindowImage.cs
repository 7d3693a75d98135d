using System.Runtime.InteropServices;
using Shadowline.Desktop.Rendering;
using Xcb = Shadowline.Desktop.Rendering.X11Presenter.Xcb;

namespace Shadowline.Desktop.Tests;

/// <summary>What an X window shows, read from the X server (as a screen grab would see it), B, G, R, X bytes a pixel.</summary>
internal sealed unsafe class XWindowImage
{
    // Reading a window's pixels back is the tests' alone; the rest is the presenter's own binding.
    private const string Lib = "libxcb.so.1";
    [DllImport(Lib)] private static extern uint xcb_get_image(nint c, byte format, uint drawable, short x, short y, ushort w, ushort h, uint planes);
    [DllImport(Lib)] private static extern void* xcb_get_image_reply(nint c, uint cookie, void** error);
    [DllImport(Lib)] private static extern byte* xcb_get_image_data(void* reply);
    [DllImport(Lib)] private static extern int xcb_get_image_data_length(void* reply);

    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _bgrx;

    private XWindowImage(int w, int h, byte[] bgrx) { Width = w; Height = h; _bgrx = bgrx; }

    /// <summary>The window's pixels now; <paramref name="id"/> as xdotool prints it.</summary>
    public static XWindowImage Grab(string id)
    {
        uint window = uint.Parse(id);
        var c = Xcb.xcb_connect(null, out _);
        try
        {
            var g = Xcb.Geometry(c, window);
            Assert.True(g is not null, $"no window {id}");
            var (w, h, _) = g.Value;
            void* error = null;
            var reply = xcb_get_image_reply(c, xcb_get_image(c, Xcb.ZPixmap, window, 0, 0, (ushort)w, (ushort)h, uint.MaxValue), &error);
            // The server hands over only what is on screen (X error 8 otherwise).
            Assert.True(reply != null, $"window {id} ({w}x{h}) gave no image: X error {(error == null ? 0 : ((byte*)error)[1])}");
            try
            {
                int length = xcb_get_image_data_length(reply);
                Assert.Equal(w * h * 4, length);
                return new XWindowImage(w, h, new ReadOnlySpan<byte>(xcb_get_image_data(reply), length).ToArray());
            }
            finally { X11Presenter.Libc.free(reply); }
        }
        finally { Xcb.xcb_disconnect(c); }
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
