using System.Numerics;
using Raylib_cs;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Desktop;

/// <summary>
/// The window's size, position and fullscreen state, kept in the settings store between runs and put back at start
/// inside a monitor that exists now (a monitor unplugged since the last run must not strand the window off-screen).
/// </summary>
internal static class WindowPlacement
{
    private const string X = "win_x", Y = "win_y", W = "win_w", H = "win_h", Full = "win_fullscreen";
    private const int MinW = 180, MinH = 320;

    /// <summary>A stored rectangle moved and shrunk to fit inside one of the given monitor rectangles.</summary>
    public static (int X, int Y, int W, int H) Clamp(int x, int y, int w, int h, IReadOnlyList<(int X, int Y, int W, int H)> monitors)
    {
        if (monitors.Count == 0) return (x, y, Math.Max(MinW, w), Math.Max(MinH, h));
        // The monitor holding the window's centre, else the first one.
        var m = monitors[0];
        foreach (var mon in monitors)
        {
            int cx = x + w / 2, cy = y + h / 2;
            if (cx >= mon.X && cx < mon.X + mon.W && cy >= mon.Y && cy < mon.Y + mon.H) { m = mon; break; }
        }
        w = Math.Clamp(w, Math.Min(MinW, m.W), m.W);
        h = Math.Clamp(h, Math.Min(MinH, m.H), m.H);
        x = Math.Clamp(x, m.X, m.X + m.W - w);
        y = Math.Clamp(y, m.Y, m.Y + m.H - h);
        return (x, y, w, h);
    }

    /// <summary>Share of the work area's height a first window takes.</summary>
    public const float FirstHeightShare = 0.9f;

    /// <summary>
    /// A first start's window: portrait 9 : 16 at about 90 % of the work area's height (narrower where the area is
    /// too narrow for that), centred in it.
    /// </summary>
    public static (int X, int Y, int W, int H) FirstWindow((int X, int Y, int W, int H) area)
    {
        int h = (int)MathF.Round(area.H * FirstHeightShare);
        int w = (int)MathF.Round(h * 9f / 16f);
        int maxW = (int)MathF.Round(area.W * FirstHeightShare);
        if (w > maxW)
        {
            w = maxW;
            h = (int)MathF.Round(w * 16f / 9f);
        }
        w = Math.Max(Math.Min(MinW, area.W), w);
        h = Math.Max(Math.Min(MinH, area.H), h);
        return (area.X + (area.W - w) / 2, area.Y + (area.H - h) / 2, w, h);
    }

    /// <summary>Whether a window was stored by an earlier run.</summary>
    public static bool HasStored(SettingsStore s) => s.HasKey(W) && s.HasKey(H);

    /// <summary>The work area of the monitor the window opened on: the window manager's, within that monitor, else
    /// the whole monitor.</summary>
    public static (int X, int Y, int W, int H) CurrentWorkArea()
    {
        int m = Raylib.GetCurrentMonitor();
        Vector2 p = Raylib.GetMonitorPosition(m);
        var monitor = ((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        if (X11.WorkArea() is not { } wa) return monitor;
        int x0 = Math.Max(wa.X, monitor.Item1), y0 = Math.Max(wa.Y, monitor.Item2);
        int x1 = Math.Min(wa.X + wa.W, monitor.Item1 + monitor.Item3), y1 = Math.Min(wa.Y + wa.H, monitor.Item2 + monitor.Item4);
        return x1 - x0 >= MinW && y1 - y0 >= MinH ? (x0, y0, x1 - x0, y1 - y0) : monitor;
    }

    /// <summary>Sizes and centres a first start's window to the work area.</summary>
    public static void FitFirst()
    {
        var area = CurrentWorkArea();
        if (area.W <= 0 || area.H <= 0) return;
        var (x, y, w, h) = FirstWindow(area);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>The stored size, or the given default when none is stored.</summary>
    public static (int W, int H) StoredSize(SettingsStore s, int defaultW, int defaultH) =>
        s.HasKey(W) && s.HasKey(H) ? (Math.Max(MinW, s.GetInt(W)), Math.Max(MinH, s.GetInt(H))) : (defaultW, defaultH);

    /// <summary>Puts the open window where it was, clamped to the monitors of now, and back to fullscreen if it was.</summary>
    public static void Restore(SettingsStore s)
    {
        if (!s.HasKey(X) || !s.HasKey(W)) return;
        var monitors = Monitors();
        var (x, y, w, h) = Clamp(s.GetInt(X), s.GetInt(Y), s.GetInt(W), s.GetInt(H), monitors);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(x, y);
        if (s.GetInt(Full) == 1 && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Stores the window as it is now; the windowed size is kept while fullscreen.</summary>
    public static void Save(SettingsStore s)
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        s.SetInt(Full, full ? 1 : 0);
        if (!full && !Raylib.IsWindowMinimized())
        {
            Vector2 p = Raylib.GetWindowPosition();
            s.SetInt(X, (int)p.X);
            s.SetInt(Y, (int)p.Y);
            s.SetInt(W, Raylib.GetScreenWidth());
            s.SetInt(H, Raylib.GetScreenHeight());
        }
        s.Save();
    }

    /// <summary>Stores only whether the window is fullscreen, keeping the windowed size stored before.</summary>
    public static void SaveFullscreen(SettingsStore s, bool full)
    {
        s.SetInt(Full, full ? 1 : 0);
        s.Save();
    }

    private static List<(int, int, int, int)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        for (int i = 0, n = Raylib.GetMonitorCount(); i < n; i++)
        {
            Vector2 p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }
}
