/*
 * Opens a private X connection, asks for raw button presses on the root window and counts those of
 * the left button. TryOpen is the only way in: it gives an instance only once the connection, the
 * extension and the event selection are in place, and null otherwise. InputReader then calls Take
 * once a read, which drains the waiting events without blocking, and Dispose closes the
 * connection. The structs at the end mirror the C layouts that the native calls read and write.
 */
using System.Runtime.InteropServices;

namespace FlipBeat.Desktop.Input;

/// <summary>
/// Left-button presses as the X server reports them, on a connection of our own. Raylib reads the button's state
/// once per frame, so a press released before that read (a quick click, a touchpad tap) leaves no trace there;
/// the server's raw input events count every press. Without X (or its input extension) there are none to count,
/// and the caller goes by the polled state alone.
/// </summary>
public sealed unsafe partial class RawButtonPresses : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    /// <summary>
    /// Room for a whole XEvent, which Xlib pads to 24 longs: 24 * 8 = 192 bytes on 64-bit.
    /// </summary>
    private const int EventBytes = 192;

    /// <summary>
    /// Owned by this object; zero once disposed, which Take and Dispose both test.
    /// </summary>
    private nint _display;
    /// <summary>
    /// The server assigns this number to the extension at run time; Take uses it to tell XInput
    /// events from those of other extensions.
    /// </summary>
    private int _opcode;

    private RawButtonPresses(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>The counter, or null where there is no X display with raw input events.</summary>
    public static RawButtonPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            // A null name makes Xlib use the DISPLAY variable checked above.
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }
            int major = 2, minor = 2;
            // XQueryExtension returns 0 when the extension is absent, while XIQueryVersion returns
            // 0 on success, hence the opposite tests.
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            // One bit per event type: 15 >> 3 = 1 and 15 & 7 = 7, so type 15 is the top bit (128)
            // of the second byte.
            bits[RawButtonPress >> 3] = (byte)(1 << (RawButtonPress & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Bits = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            // Xlib buffers requests; flushing sends the selection now, so presses count from here
            // on.
            XFlush(display);
            return new RawButtonPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing library or function shows only when it is first called, and then counts as
            // having no X.
            return null;
        }
    }

    /// <summary>Left-button presses since the last call, anywhere on the display.</summary>
    public int Take()
    {
        if (_display == 0)
        {
            return 0;
        }
        var presses = 0;
        var ev = stackalloc byte[EventBytes];
        // XNextEvent blocks on an empty queue, so it is called only while XPending reports an
        // event.
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (EventCookie*)ev;
            // XGetEventData comes last because it allocates the data Detail is read from; events
            // that fail a test skip the free below, having nothing to release.
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }
            if (cookie->EventType == RawButtonPress && ((RawEvent*)cookie->Data)->Detail == LeftButton)
            {
                presses++;
            }
            XFreeEventData(_display, cookie);
        }
        return presses;
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            XCloseDisplay(_display);
            // Zeroing makes a second Dispose do nothing and a later Take return 0.
            _display = 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    /// <summary>
    /// Laid over the start of the event buffer. Field order and widths must match Xlib's
    /// XGenericEventCookie; nuint stands for C's unsigned long.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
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

    /// <summary>
    /// The leading fields of XIRawEvent, enough to reach Detail, the button number. It is only read
    /// through the cookie's Data pointer, never allocated here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* ev);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, EventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, EventCookie* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
