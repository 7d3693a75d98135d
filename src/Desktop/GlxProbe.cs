using System.Runtime.InteropServices;

namespace Shadowline.Desktop;

/// <summary>
/// Checks, before Raylib opens its window, that the X display can give an OpenGL 3.3 context.
/// Raylib does not survive a failed window open (it reads the window it did not get), so every
/// way that can fail is tried here first, where a failure is only a message.
/// </summary>
internal static unsafe class GlxProbe
{
    private const string X11 = "libX11.so.6", GL = "libGL.so.1";

    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(GL)] private static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
    [DllImport(GL)] private static extern int glXQueryVersion(IntPtr display, out int major, out int minor);
    [DllImport(GL)] private static extern IntPtr* glXChooseFBConfig(IntPtr display, int screen, int* attribs, out int count);
    [DllImport(GL)] private static extern IntPtr glXGetProcAddressARB(byte* name);
    [DllImport(GL)] private static extern void glXDestroyContext(IntPtr display, IntPtr context);

    /// <summary>Why no OpenGL 3.3 window can open on $DISPLAY, or null when it can.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        try { return Check(display); }
        catch (DllNotFoundException e)
        {
            return $"shadowline: the X11/OpenGL client libraries are missing ({e.Message}); install libx11-6, libgl1 and libgl1-mesa-dri";
        }
        catch (EntryPointNotFoundException e)
        {
            return $"shadowline: the OpenGL library lacks GLX ({e.Message})";
        }
    }

    // The display the probe succeeded on, left open: the driver it loaded then stays loaded, and the
    // window's own context comes up about 50 ms sooner (software GL) than after loading it all again.
    private static IntPtr _keep;

    private static string? Check(string? displayName)
    {
        var dpy = Xlib.XOpenDisplay(IntPtr.Zero);
        if (dpy == IntPtr.Zero) return $"shadowline: cannot connect to the X display '{displayName}'";
        try
        {
            // A failed context request raises an X error; the default handler would end the process.
            using var trap = new Xlib.ErrorTrap(dpy);
            if (glXQueryExtension(dpy, out _, out _) == 0)
                return $"shadowline: the X display '{displayName}' offers no OpenGL (no GLX); the game needs OpenGL 3.3";
            if (glXQueryVersion(dpy, out int major, out int minor) == 0 || major < 1 || (major == 1 && minor < 3))
                return $"shadowline: the X display '{displayName}' has GLX {major}.{minor}; the game needs GLX 1.3 and OpenGL 3.3";

            int* attribs = stackalloc int[]
            {
                0x8012, 1,  // X renderable
                0x8010, 1,  // drawable type: window
                0x8011, 1,  // render type: RGBA
                5, 1,       // double buffered
                8, 8, 9, 8, 10, 8, // red, green, blue bits
                12, 24,     // depth bits
                0,
            };
            var configs = glXChooseFBConfig(dpy, XDefaultScreen(dpy), attribs, out int count);
            if (configs == null || count == 0)
                return $"shadowline: the X display '{displayName}' has no 24-bit colour OpenGL configuration with a depth buffer";
            var config = configs[0];
            XFree(configs);

            IntPtr create;
            fixed (byte* name = "glXCreateContextAttribsARB"u8) create = glXGetProcAddressARB(name);
            if (create == IntPtr.Zero)
                return "shadowline: the OpenGL driver cannot create OpenGL 3 contexts (no GLX_ARB_create_context)";
            int* ctxAttribs = stackalloc int[]
            {
                0x2091, 3, // major
                0x2092, 3, // minor
                0x9126, 1, // core profile
                0,
            };
            var ctx = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(dpy, config, IntPtr.Zero, 1, ctxAttribs);
            Xlib.XSync(dpy, 0);
            if (ctx == IntPtr.Zero)
                return "shadowline: the graphics driver offers no OpenGL 3.3; update it, or use Mesa's software OpenGL (libgl1-mesa-dri)";
            glXDestroyContext(dpy, ctx);
            if (_keep == IntPtr.Zero) _keep = dpy;
            return null;
        }
        finally
        {
            if (_keep != dpy) Xlib.XCloseDisplay(dpy);
        }
    }
}
