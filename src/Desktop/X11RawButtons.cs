using System.Runtime.InteropServices;

namespace Shadowline.Desktop;

/// <summary>
/// The left mouse button's presses and releases as the X display sends them to every client that asks
/// (XInput 2's raw events on the root window), read on a connection of our own. The window library's
/// own button events go to it alone; these only tell <see cref="QuickClicks"/> what came between its polls.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1, QueuedAfterReading = 1;
    private nint _display;
    private readonly int _opcode;

    [StructLayout(LayoutKind.Sequential)] private struct EventMask { public int DeviceId, MaskLength; public byte* Mask; }

    // The parts of XGenericEventCookie and XIRawEvent that are read, at their offsets on a 64-bit system.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EventType;
        [FieldOffset(48)] public byte* Data;
    }

    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XQueryExtension(nint display, byte* name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XEventsQueued(nint display, int mode);
    [DllImport(X11)] private static extern int XNextEvent(nint display, XEvent* e);
    [DllImport(X11)] private static extern int XGetEventData(nint display, XEvent* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, XEvent* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nuint window, EventMask* masks, int count);

    private X11RawButtons(nint display, int opcode) => (_display, _opcode) = (display, opcode);

    /// <summary>A reader of the display's raw button events, or null (with why) where there is none to be had.</summary>
    public static X11RawButtons? TryOpen(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not on X11"; return null; }
        nint display = 0;
        try
        {
            display = Xlib.XOpenDisplay(0);
            if (display == 0) { why = "no connection to the X display"; return null; }
            int opcode;
            fixed (byte* name = "XInputExtension\0"u8)
                if (XQueryExtension(display, name, out opcode, out _, out _) == 0) { why = "the X display has no XInput extension"; return null; }
            // Raw events reach every client that asks, grabs or not, from version 2.1 on.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                why = $"the X display's XInput is {major}.{minor}, raw events need 2.1";
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            bool refused;
            using (var trap = new Xlib.ErrorTrap(display))
            {
                XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
                refused = trap.Refused;
            }
            if (refused) { why = "the X display refused raw button events"; return null; }
            var reader = new X11RawButtons(display, opcode);
            display = 0; // the reader owns it now
            return reader;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"the X input libraries are missing ({e.Message})";
            return null;
        }
        finally
        {
            if (display != 0) Xlib.XCloseDisplay(display);
        }
    }

    /// <summary>Reads the left button's edges that came since the last call into <paramref name="into"/>, in order
    /// (true: a press), and returns how many; edges beyond its length are dropped. Never waits.</summary>
    public int Read(Span<bool> into)
    {
        int n = 0;
        XEvent e;
        while (_display != 0 && XEventsQueued(_display, QueuedAfterReading) > 0)
        {
            XNextEvent(_display, &e);
            if (e.Type != GenericEvent || e.Extension != _opcode || XGetEventData(_display, &e) == 0) continue;
            if (e.EventType is RawButtonPress or RawButtonRelease && Detail(e.Data) == 1 && n < into.Length)
                into[n++] = e.EventType == RawButtonPress;
            XFreeEventData(_display, &e);
        }
        return n;
    }

    // XIRawEvent's button number, after its type, serial, send_event, display, extension, evtype, time, deviceid and sourceid.
    private static int Detail(byte* rawEvent) => *(int*)(rawEvent + 56);

    public void Dispose()
    {
        if (_display == 0) return;
        Xlib.XCloseDisplay(_display);
        _display = 0;
    }
}
