using System.Runtime.InteropServices;

namespace Tallyvale.Desktop.Tests.Launch;

/// <summary>
/// A test's own connection to an X server: finds a process's window, reads where it is, and asks it to close as a
/// window manager does (WM_DELETE_WINDOW), or clicks with the XTEST extension as xdotool does.
/// </summary>
public sealed partial class XClient : IDisposable
{
    private const string X = "libX11.so.6", XTest = "libXtst.so.6";
    private readonly nint display;

    public XClient(string displayName)
    {
        display = XOpenDisplay(displayName);
        if (display == 0) throw new InvalidOperationException("cannot open display " + displayName);
    }

    /// <summary>The top-level window whose _NET_WM_PID is the process, or 0.</summary>
    public nint WindowOf(int pid)
    {
        nint pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out nint children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                nint w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetWindowProperty(display, w, pidAtom, 0, 1, 0, 0, out _, out int format, out nint items, out _, out nint data) != 0 || data == 0) continue;
                long value = format == 32 && items >= 1 ? Marshal.ReadInt64(data) : -1;
                _ = XFree(data);
                if (value == pid) return w;
            }
            return 0;
        }
        finally { if (children != 0) _ = XFree(children); }
    }

    /// <summary>The window's place and size in its parent (the root, with no window manager).</summary>
    public (int X, int Y, int W, int H) Geometry(nint window)
    {
        var buffer = new int[64];
        unsafe
        {
            fixed (int* p = buffer) _ = XGetWindowAttributes(display, window, (nint)p);
        }
        return (buffer[0], buffer[1], buffer[2], buffer[3]);
    }

    /// <summary>The close request a window manager sends for the title bar's button or Alt+F4.</summary>
    public void RequestClose(nint window)
    {
        var e = new long[24];
        e[0] = 33;                                            // ClientMessage
        e[4] = window;
        e[5] = XInternAtom(display, "WM_PROTOCOLS", 0);
        e[6] = 32;                                            // format
        e[7] = XInternAtom(display, "WM_DELETE_WINDOW", 0);
        e[8] = 0;                                             // CurrentTime
        unsafe
        {
            fixed (long* p = e) _ = XSendEvent(display, window, 0, 0, (nint)p);
        }
        _ = XFlush(display);
    }

    /// <summary>Moves the pointer to a point of the window and presses and releases the left button at once.</summary>
    public void Click(nint window, int x, int y)
    {
        var (wx, wy, _, _) = Geometry(window);
        _ = XTestFakeMotionEvent(display, -1, wx + x, wy + y, 0);
        _ = XFlush(display);
        Thread.Sleep(150);
        _ = XTestFakeButtonEvent(display, 1, 1, 0);
        _ = XTestFakeButtonEvent(display, 1, 0, 0);
        _ = XFlush(display);
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [LibraryImport(X, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string name);
    [LibraryImport(X)] private static partial int XCloseDisplay(nint d);
    [LibraryImport(X)] private static partial nint XDefaultRootWindow(nint d);
    [LibraryImport(X, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint d, string name, int onlyIfExists);
    [LibraryImport(X)] private static partial int XFree(nint data);
    [LibraryImport(X)] private static partial int XFlush(nint d);
    [LibraryImport(X)] private static partial int XQueryTree(nint d, nint w, out nint root, out nint parent, out nint children, out uint count);
    [LibraryImport(X)] private static partial int XGetWindowAttributes(nint d, nint w, nint attributes);
    [LibraryImport(X)] private static partial int XSendEvent(nint d, nint w, int propagate, nint mask, nint e);
    [LibraryImport(X)]
    private static partial int XGetWindowProperty(nint d, nint w, nint property, nint offset, nint length, int delete, nint reqType,
        out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint data);
    [LibraryImport(XTest)] private static partial int XTestFakeButtonEvent(nint d, uint button, int isPress, nint delay);
    [LibraryImport(XTest)] private static partial int XTestFakeMotionEvent(nint d, int screen, int x, int y, nint delay);
}
