using System.Runtime.InteropServices;

namespace Furrow.Engine.Desktop;

/// <summary>
/// Counts mouse button presses and releases as the X server sees them, on a connection of its own.
/// Raylib keeps only each button's state at the end of its event poll, so a button pressed and released
/// within one frame (xdotool, a touchpad tap) leaves no trace there; these counts show that it happened.
/// Uses XInput 2 raw button events on the root window; on anything but X11 (or without libXi) it stays off
/// and reports nothing.
/// </summary>
internal sealed class X11ButtonWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    /// <summary>Size of an XEvent (a union of 24 longs).</summary>
    private const int EventSize = 24 * 8;

    private readonly int[] _presses = new int[3];
    private readonly int[] _releases = new int[3];
    private IntPtr _display;
    private IntPtr _event;
    private int _opcode;

    private X11ButtonWatch()
    {
    }

    /// <summary>A watch on the display named by DISPLAY, or null when there is none to be had.</summary>
    public static X11ButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        var watch = new X11ButtonWatch();
        try
        {
            if (watch.Open())
                return watch;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No X libraries: quick clicks may be missed, everything else works.
        }
        watch.Dispose();
        return null;
    }

    private unsafe bool Open()
    {
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero)
            return false;
        if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0)
            return false;
        // XInput 2.1 and later deliver raw events during grabs too: the button release of a click comes
        // while the window holds the pointer's implicit grab, and an XInput 2.0 client would not see it.
        int major = 2, minor = 2;
        if (XIQueryVersion(_display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            return false;
        var bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        XISelectEvents(_display, XDefaultRootWindow(_display), &mask, 1);
        XFlush(_display);
        _event = Marshal.AllocHGlobal(EventSize);
        return true;
    }

    /// <summary>
    /// Reads what arrived since the last call: presses and releases of the left (0), right (1) and middle (2)
    /// buttons. Call once per frame, after raylib polled its events.
    /// </summary>
    public unsafe void Drain()
    {
        Array.Clear(_presses);
        Array.Clear(_releases);
        if (_display == IntPtr.Zero)
            return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            var cookie = (byte*)_event;
            if (*(int*)cookie != GenericEvent || *(int*)(cookie + 32) != _opcode)
                continue;
            if (XGetEventData(_display, _event) == 0)
                continue;
            try
            {
                var type = *(int*)(cookie + 36);
                var data = *(byte**)(cookie + 48);
                if (data == null)
                    continue;
                var index = *(int*)(data + 56) switch
                {
                    1 => 0,
                    3 => 1,
                    2 => 2,
                    _ => -1,
                };
                if (index < 0)
                    continue;
                if (type == XIRawButtonPress)
                    _presses[index]++;
                else if (type == XIRawButtonRelease)
                    _releases[index]++;
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
    }

    /// <summary>Presses of a button (0 left, 1 right, 2 middle) seen by the last <see cref="Drain"/>.</summary>
    public int Presses(int button) => _presses[button];

    public int Releases(int button) => _releases[button];

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
        if (_event != IntPtr.Zero)
        {
            Marshal.FreeHGlobal(_event);
            _event = IntPtr.Zero;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name,
        out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, IntPtr xevent);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern unsafe int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);
}
