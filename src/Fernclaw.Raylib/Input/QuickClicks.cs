using System.Runtime.InteropServices;

namespace Fernclaw.Raylib;

/// <summary>
/// Finds the clicks raylib loses. Raylib reads the mouse buttons once a frame as "down or up
/// now", so a press and its release that both arrive between two frames (a touchpad tap, a
/// remote desktop, a quick click) leave no trace: the button was up before and is up after.
/// On X11 this listens to the display's raw button events on a connection of its own (raw
/// events reach every client, whichever window the game's library listens on) and counts the
/// presses of the left, middle and right buttons; <see cref="Lost"/> decides which of them raylib missed.
/// Without X11 or its input extension it is simply not there.
/// </summary>
internal sealed partial class QuickClicks : IDisposable
{
    const int GenericEvent = 35, XiRawButtonPress = 15, XiAllMasterDevices = 1;

    // Offsets on 64-bit Linux: XGenericEventCookie.extension, .evtype, .data; XIRawEvent.detail.
    const int ExtensionAt = 32, EvtypeAt = 36, DataAt = 48, DetailAt = 56;

    readonly nint display;
    readonly int opcode;
    readonly nint eventBuffer = Marshal.AllocHGlobal(192); // an XEvent is 24 longs
    readonly int[] drained = new int[3], waiting = new int[3];
    readonly bool[] seenBefore = new bool[3];

    QuickClicks(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A listener on the X display the game runs on, or null where there is none to listen to.</summary>
    public static QuickClicks? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var d = XOpenDisplay(0);
            if (d == 0) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            // Raw button press and release (bits 15 and 16) from the master pointer, on the root window.
            var bits = Marshal.AllocHGlobal(3);
            try
            {
                Marshal.WriteByte(bits, 0, 0);
                Marshal.WriteByte(bits, 1, 0x80);
                Marshal.WriteByte(bits, 2, 0x01);
                var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLen = 3, Mask = bits };
                XISelectEvents(d, XDefaultRootWindow(d), ref mask, 1);
                XFlush(d);
            }
            finally
            {
                Marshal.FreeHGlobal(bits);
            }
            return new QuickClicks(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// For each engine mouse button (left, right, middle), whether a click raylib lost ended
    /// before the last frame; <paramref name="seenNow"/> says whether raylib shows the button
    /// pressed or down now. Decided a frame late, when raylib has surely read every press counted.
    /// </summary>
    public void Next(Span<bool> seenNow, Span<bool> lost)
    {
        Drain();
        for (int b = 0; b < 3; b++)
        {
            lost[b] = Lost(waiting[b], seenBefore[b], seenNow[b]);
            waiting[b] = drained[b];
            drained[b] = 0;
            seenBefore[b] = seenNow[b];
        }
    }

    /// <summary>
    /// A press counted before the last frame was lost when raylib showed the button neither
    /// pressed nor down in that frame nor in this one (it read the press in one of the two).
    /// </summary>
    internal static bool Lost(int pressesCounted, bool seenBefore, bool seenNow) => pressesCounted > 0 && !seenBefore && !seenNow;

    void Drain()
    {
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, ExtensionAt) != opcode) continue;
            if (Marshal.ReadInt32(eventBuffer, EvtypeAt) != XiRawButtonPress) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                int button = Marshal.ReadInt32(Marshal.ReadIntPtr(eventBuffer, DataAt), DetailAt);
                // X numbers the buttons left 1, middle 2, right 3 (4 to 7 are the wheel); the engine left 0, right 1, middle 2.
                int engine = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (engine >= 0) drained[engine]++;
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public nint Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, nint eventReturn);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, nint cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, nint cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nuint window, ref XIEventMask masks, int count);
}
