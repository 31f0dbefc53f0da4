using System.Runtime.InteropServices;

namespace Host;

/// <summary>
/// Every press and release of the left mouse button as the X server reports it, on a connection of our
/// own. The window library keeps only the button's state at each frame, so a click whose press and release
/// both arrive between two frames leaves no trace there; the server's raw button events keep each
/// transition. Linux with an X server only: <see cref="TryOpen"/> gives null anywhere else.
/// </summary>
internal sealed unsafe class X11ButtonEvents : IDisposable
{
    private const string XLib = "libX11.so.6";
    private const string XInputLib = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    private const int EventSize = 192; // sizeof(XEvent)
    private const int RawDetailOffset = 56; // XIRawEvent.detail

    private nint _display;
    private readonly int _inputOpcode;

    private X11ButtonEvents(nint display, int inputOpcode)
    {
        _display = display;
        _inputOpcode = inputOpcode;
    }

    /// <summary>A listener on the X server named by DISPLAY, or null (no X server, no input extension, no libraries).</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || !SelectRawButtons(display))
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool SelectRawButtons(nint display)
    {
        int major = 2, minor = 0;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return false;
        byte* bits = stackalloc byte[3];
        bits[0] = 0;
        bits[1] = 1 << (RawButtonPress - 8);
        bits[2] = 1 << (RawButtonRelease - 16);
        var mask = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0) return false;
        XFlush(display);
        return true;
    }

    /// <summary>
    /// Moves the left-button transitions reported since the last call into <paramref name="queue"/>. Raw
    /// events are the whole screen's: a press counts only when <paramref name="pressIsOurs"/> says the
    /// pointer is over the focused game window; releases always count, so no press is left hanging.
    /// </summary>
    public void Drain(ButtonTransitionQueue queue, bool pressIsOurs)
    {
        if (_display == 0) return;
        byte* ev = stackalloc byte[EventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _inputOpcode || XGetEventData(_display, cookie) == 0) continue;
            try
            {
                int button = *(int*)((byte*)cookie->Data + RawDetailOffset);
                if (button != LeftButton) continue;
                if (cookie->EventType == RawButtonPress && pressIsOurs) queue.Add(true);
                else if (cookie->EventType == RawButtonRelease) queue.Add(false);
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    [DllImport(XLib)] private static extern nint XOpenDisplay(nint name);
    [DllImport(XLib)] private static extern int XCloseDisplay(nint display);
    [DllImport(XLib)] private static extern int XPending(nint display);
    [DllImport(XLib)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(XLib)] private static extern int XFlush(nint display);
    [DllImport(XLib)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(XLib)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(XLib)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [DllImport(XLib, EntryPoint = "XQueryExtension")]
    private static extern int XQueryExtensionNative(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);

    private static bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError) =>
        XQueryExtensionNative(display, name, out opcode, out firstEvent, out firstError) != 0;

    [DllImport(XInputLib)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(XInputLib)] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
