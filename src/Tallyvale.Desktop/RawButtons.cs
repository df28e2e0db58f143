using System.Runtime.InteropServices;

namespace Tallyvale.Desktop;

/// <summary>
/// The X server's raw releases of the left mouse button (XInput 2), read on a connection of the game's own: unlike
/// raylib's button level, they keep a press and release that came together. Nothing where there is no X server or
/// no XInput 2.
/// </summary>
internal sealed partial class RawButtons : IDisposable
{
    private const int GenericEvent = 35, RawButtonRelease = 16, AllMasterDevices = 1;
    private readonly nint display;
    private readonly int opcode;
    private readonly nint eventBuffer;

    private RawButtons(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = Marshal.AllocHGlobal(192);
    }

    /// <summary>Listens on the X server in DISPLAY; null where there is none or it has no XInput 2.</summary>
    public static RawButtons? TryOpen()
    {
        nint d = X11.TryOpen();
        if (d == 0) return null;
        try
        {
            if (X11.XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0) { _ = X11.XCloseDisplay(d); return null; }
            int major = 2, minor = 1;
            if (XIQueryVersion(d, ref major, ref minor) != 0) { _ = X11.XCloseDisplay(d); return null; }
            // XI_RawButtonRelease is bit 16 of the mask
            var mask = new byte[3];
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            unsafe
            {
                fixed (byte* m = mask)
                {
                    var em = new EventMask { DeviceId = AllMasterDevices, MaskLength = mask.Length, Mask = (nint)m };
                    if (XISelectEvents(d, X11.XDefaultRootWindow(d), ref em, 1) != 0) { _ = X11.XCloseDisplay(d); return null; }
                }
            }
            _ = X11.XFlush(d);
            return new RawButtons(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ = X11.XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>How many left-button releases came since the last call.</summary>
    public int TakeReleases()
    {
        int n = 0;
        while (X11.XPending(display) > 0)
        {
            _ = X11.XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer, 0) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != opcode) continue;
            if (X11.XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                nint data = Marshal.ReadIntPtr(eventBuffer, 48);
                // XIRawEvent: evtype at 36, detail (the button) at 56
                if (data != 0 && Marshal.ReadInt32(data, 36) == RawButtonRelease && Marshal.ReadInt32(data, 56) == 1) n++;
            }
            finally { X11.XFreeEventData(display, eventBuffer); }
        }
        return n;
    }

    public void Dispose()
    {
        _ = X11.XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public nint Mask;
    }

    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(nint display, nint window, ref EventMask masks, int count);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
}
