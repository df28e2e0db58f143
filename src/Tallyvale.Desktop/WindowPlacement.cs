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
