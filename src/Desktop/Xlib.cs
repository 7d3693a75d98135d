using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Shadowline.Desktop;

/// <summary>The parts of Xlib that the GL probe and the raw button reader share, and a way to hear the X server refuse a request.</summary>
internal static unsafe class Xlib
{
    private const string Lib = "libX11.so.6";
    [DllImport(Lib)] public static extern nint XOpenDisplay(nint name);
    [DllImport(Lib)] public static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] public static extern int XSync(nint display, int discard);
    [DllImport(Lib)] private static extern nint XSetErrorHandler(nint handler);

    private static bool _refused;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NoteError(nint display, nint errorEvent)
    {
        _refused = true;
        return 0;
    }

    /// <summary>
    /// While it lives, an X error is noted instead of ending the process (Xlib's default handler's way). The handler
    /// is the process's own, so a trap is set only around a few requests on one thread, never while another runs.
    /// </summary>
    public readonly struct ErrorTrap : IDisposable
    {
        private readonly nint _display, _old;

        public ErrorTrap(nint display)
        {
            _display = display;
            _refused = false;
            _old = XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&NoteError);
        }

        /// <summary>Whether the server refused any request sent so far (waits for its answers).</summary>
        public bool Refused
        {
            get
            {
                XSync(_display, 0);
                return _refused;
            }
        }

        public void Dispose()
        {
            XSync(_display, 0);
            XSetErrorHandler(_old);
        }
    }
}
