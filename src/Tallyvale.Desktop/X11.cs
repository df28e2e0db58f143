using System.Runtime.InteropServices;

namespace Tallyvale.Desktop;

/// <summary>The few Xlib calls the desktop makes beside raylib's own window: the desktop's work area, and the
/// pointer's raw button events. Every call fails quietly where there is no X server (Wayland, no display).</summary>
internal static partial class X11
{
    private const string Lib = "libX11.so.6";

    [LibraryImport(Lib)] internal static partial nint XOpenDisplay(nint name);
    [LibraryImport(Lib)] internal static partial int XCloseDisplay(nint display);
    [LibraryImport(Lib)] internal static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] internal static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(Lib)] internal static partial int XFree(nint data);
    [LibraryImport(Lib)] internal static partial int XPending(nint display);
    [LibraryImport(Lib)] internal static partial int XNextEvent(nint display, nint eventReturn);
    [LibraryImport(Lib)] internal static partial int XGetEventData(nint display, nint cookie);
    [LibraryImport(Lib)] internal static partial void XFreeEventData(nint display, nint cookie);
    [LibraryImport(Lib)] internal static partial int XFlush(nint display);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(Lib)]
    internal static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint reqType, out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint data);

    /// <summary>Opens a connection to the X server in DISPLAY; 0 when there is none or Xlib is missing.</summary>
    public static nint TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return 0;
        try { return XOpenDisplay(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>The first work area the window manager publishes (_NET_WORKAREA: the screen less its panels), or null.</summary>
    public static (int X, int Y, int W, int H)? WorkArea()
    {
        nint d = TryOpen();
        if (d == 0) return null;
        try
        {
            nint atom = XInternAtom(d, "_NET_WORKAREA", 1);
            if (atom == 0) return null;
            if (XGetWindowProperty(d, XDefaultRootWindow(d), atom, 0, 4, 0, 0, out _, out int format, out nint items, out _, out nint data) != 0 || data == 0)
                return null;
            try
            {
                // format 32 comes back as C longs
                if (format != 32 || items < 4) return null;
                long x = Marshal.ReadInt64(data, 0), y = Marshal.ReadInt64(data, 8), w = Marshal.ReadInt64(data, 16), h = Marshal.ReadInt64(data, 24);
                return w > 0 && h > 0 ? ((int)x, (int)y, (int)w, (int)h) : null;
            }
            finally { _ = XFree(data); }
        }
        finally { _ = XCloseDisplay(d); }
    }
}
