/*
 * Checks where WindowPlacement puts the game window, in whole pixels given as x, y, width and
 * height. The first class passes stored rectangles and a monitor list to Clamp and compares the
 * exact result; the second passes work areas to FirstWindow and also checks containment and the
 * 9:16 shape. Both are driven by data tables, so a new situation is one more row.
 */
namespace Tallyvale.Desktop.Tests.Window;

/// <summary>Where a stored window comes back, given the monitors of now.</summary>
public sealed class WindowPlacementTests
{
    /// <summary>
    /// Coordinates are those of the joined desktop, so a monitor left of the main one has negative
    /// x, and x alone does not tell whether a window is visible.
    /// </summary>
    private static readonly (int, int, int, int) Main = (0, 0, 1920, 1080);
    private static readonly (int, int, int, int) RightOfMain = (1920, 0, 1280, 1024);
    private static readonly (int, int, int, int) LeftOfMain = (-1280, 0, 1280, 1024);

    /// <summary>
    /// Each row holds the situation, the monitors, the stored rectangle and the expected one. A
    /// window that fits is only shifted: at x 1700 with width 540 it would end at 2240, so it moves
    /// to 1920 - 540 = 1380. One larger than its monitor shrinks to it. The smallest size, 180 by
    /// 320, yields to a smaller monitor but still applies when the monitor list is empty.
    /// </summary>
    public static TheoryData<string, (int, int, int, int)[], (int, int, int, int), (int, int, int, int)> Cases => new()
    {
        { "inside its monitor", [Main], (100, 60, 540, 960), (100, 60, 540, 960) },
        { "on the second monitor", [Main, RightOfMain], (2000, 50, 540, 960), (2000, 50, 540, 960) },
        { "on a monitor left of the main one", [LeftOfMain, Main], (-1000, 20, 540, 960), (-1000, 20, 540, 960) },
        { "hanging over the right edge", [Main], (1700, 60, 540, 960), (1380, 60, 540, 960) },
        { "hanging over the bottom edge", [Main], (100, 500, 540, 960), (100, 120, 540, 960) },
        { "off every monitor", [Main, RightOfMain], (-6000, -4000, 540, 960), (0, 0, 540, 960) },
        { "larger than its monitor", [Main], (-50, -50, 3000, 2000), (0, 0, 1920, 1080) },
        { "larger than the second monitor it is on", [Main, RightOfMain], (1900, -20, 1400, 1300), (1920, 0, 1280, 1024) },
        { "on a monitor unplugged since", [Main], (2000, 50, 540, 960), (1380, 50, 540, 960) },
        { "shrunk below the smallest window", [Main], (10, 10, 50, 50), (10, 10, 180, 320) },
        { "on a monitor smaller than the smallest window", [(0, 0, 160, 240)], (0, 0, 540, 960), (0, 0, 160, 240) },
        { "with no monitor known", [], (50, 60, 100, 100), (50, 60, 180, 320) },
        { "with no monitor known, a normal size kept", [], (-300, 40, 540, 960), (-300, 40, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_window_comes_back_whole_on_a_monitor_of_now(
        string situation, (int, int, int, int)[] monitors, (int X, int Y, int W, int H) stored, (int, int, int, int) expected)
    {
        var placed = WindowPlacement.Clamp(stored.X, stored.Y, stored.W, stored.H, monitors);
        // The situation goes into the message because the tuples alone would not tell which rule
        // broke.
        Assert.True(expected == placed, $"{situation}: expected {expected}, placed at {placed}");
    }
}

/// <summary>A first start's window on the screens players have: portrait, about 90 % of the height, centred, whole.</summary>
public sealed class FirstWindowTests
{
    /// <summary>
    /// For 1280 by 720, the height is 0.9 * 720 = 648, the width 648 * 9 / 16 = 364.5, given as
    /// 364, and x is (1280 - 364) / 2 = 458.
    /// </summary>
    public static TheoryData<(int, int, int, int), (int, int, int, int)> Screens => new()
    {
        { (0, 0, 1280, 720), (458, 36, 364, 648) },
        { (0, 0, 1366, 768), (488, 38, 389, 691) },
        { (0, 0, 1920, 1080), (686, 54, 547, 972) },
        { (0, 0, 2560, 1440), (915, 72, 729, 1296) },
        // a work area below a 32-pixel panel, on the second monitor
        { (1920, 32, 1280, 992), (2309, 81, 502, 893) },
        // a monitor turned to portrait: the width decides
        { (0, 0, 720, 1280), (36, 64, 648, 1152) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void a_first_window_fits_the_work_area((int X, int Y, int W, int H) area, (int, int, int, int) expected)
    {
        var (x, y, w, h) = WindowPlacement.FirstWindow(area);
        Assert.Equal(expected, (x, y, w, h));
        Assert.True(x >= area.X && y >= area.Y && x + w <= area.X + area.W && y + h <= area.Y + area.H);
        // Whole pixels cannot hit 9:16 exactly: 364 / 648 is 0.5617 against 0.5625, hence the
        // tolerance.
        Assert.InRange(w / (float)h, 9f / 16f - 0.005f, 9f / 16f + 0.005f);
    }
}
