using System.Runtime.InteropServices;

namespace Skyskipper.Platform;

/// <summary>
/// Presses and releases of the primary mouse button straight from the X server's raw input
/// (XInput 2). The window library keeps only a button's latest state, so a tap whose press and
/// release arrive together (a quick touchpad tap) never shows there as either; this counts them.
/// Where there is no X11 or no XInput 2 it opens nothing and counts nothing.
/// </summary>
static unsafe class RawTaps
{
    const string x11 = "libX11.so.6";
    const string xi = "libXi.so.6";
    const int genericEvent = 35;
    const int rawButtonPress = 15;
    const int rawButtonRelease = 16;
    const int allMasterDevices = 1;
    const int primaryButton = 1;

    static IntPtr display;
    static int opcode;

    public static bool isOpen => display != IntPtr.Zero;

    public static void Open()
    {
        if (isOpen || !OperatingSystem.IsLinux()) return;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return;
            // 2.1 or later: raw events keep coming while a button holds the pointer grabbed.
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out opcode, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return;
            }
            // The raw button events of every device, whichever window is under the pointer; the
            // caller decides whether the pointer was over the game.
            byte* bits = stackalloc byte[4];
            bits[0] = 0;
            bits[1] = 0;
            bits[2] = 0;
            bits[3] = 0;
            bits[rawButtonPress >> 3] |= (byte)(1 << (rawButtonPress & 7));
            bits[rawButtonRelease >> 3] |= (byte)(1 << (rawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = allMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            display = d;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No X11 libraries: the window library's own button states are all there is.
        }
    }

    /// <summary>The primary button's presses and releases since the last call.</summary>
    public static void Take(out int presses, out int releases)
    {
        presses = 0;
        releases = 0;
        if (!isOpen) return;
        var ev = stackalloc byte[256];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != genericEvent || cookie->extension != opcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            try
            {
                if (cookie->evtype is rawButtonPress or rawButtonRelease && ((XIRawEvent*)cookie->data)->detail == primaryButton)
                {
                    if (cookie->evtype == rawButtonPress) presses++;
                    else releases++;
                }
            }
            finally { XFreeEventData(display, cookie); }
        }
    }

    public static void Close()
    {
        if (!isOpen) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [DllImport(x11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(x11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(x11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(x11)] static extern int XFlush(IntPtr display);
    [DllImport(x11)] static extern int XPending(IntPtr display);
    [DllImport(x11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(x11)] static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(x11)] static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(x11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [DllImport(xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
