/*
 * Checks the scale and column that PlayColumn.For gives for a window, first as bare numbers and
 * then on the real interface. The numeric tests create only a host and pass the result through
 * Scale, while the layout tests boot the whole game and measure button corners. The popup test
 * uses the close button to tell whether the leaderboard fits the window's height.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;

namespace Tallyvale.Tests.UI.Look;

/// <summary>Wide windows keep a centred portrait column with text as large as on a phone; others lay out as before.</summary>
public class PlayColumnTests : LookTest
{
    /// <summary>
    /// Feeds the column's reference size and match value to a real CanvasScaler, so the expected
    /// scales are tested against the engine's own formula and not a copy of it.
    /// </summary>
    private static float Scale(PlayColumn c, float w, float h)
    {
        var scaler = new SceneObject("S").AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = c.Reference;
        scaler.MatchWidthOrHeight = c.MatchHeight;
        return scaler.ComputeScale(w, h);
    }

    /// <summary>
    /// Column edges are fractions of the window width. At 1280×720 the expected 540 pixels,
    /// centred, run from (1280 - 540) / 2 = 370 to 910, the limits used in the layout test below.
    /// </summary>
    [Theory]
    // window, canvas pixels per reference pixel, column width in window pixels
    [InlineData(540, 960, 0.5f, 540f)]
    [InlineData(1080, 1920, 1f, 1080f)]
    [InlineData(540, 1170, 0.5f, 540f)]
    [InlineData(720, 960, 0.5f, 720f)]
    [InlineData(1280, 720, 0.5f, 540f)]
    [InlineData(1920, 1080, 0.5625f, 810f)]
    [InlineData(800, 800, 0.5f, 600f)]
    [InlineData(2560, 1080, 0.5625f, 810f)]
    [InlineData(400, 300, 0.2083f, 225f)]
    public void Each_window_gets_its_scale_and_column(int w, int h, float scale, float column)
    {
        Host = new HeadlessHost(EngineOptions.ForTests(), w, h);
        var c = PlayColumn.For(w, h);
        Assert.Equal(scale, Scale(c, w, h), 3);
        Assert.Equal(column, (c.Right - c.Left) * w, 1);
        Assert.Equal(0.5f, (c.Left + c.Right) / 2f, 4);
        // a reference canvas no taller than the column is wide: portrait proportions
        Assert.True(c.Right - c.Left >= 0.999f || column / h <= PlayColumn.ColumnAspect + 1e-4f);
    }

    [Fact]
    public void Resizing_across_three_by_four_does_not_jump()
    {
        Host = new HeadlessHost(EngineOptions.ForTests(), 720, 960);
        float before = 0f;
        for (int w = 700; w <= 1400; w += 10)
        {
            var c = PlayColumn.For(w, 720);
            float s = Scale(c, w, 720);
            // The first width has nothing to compare with, so zero marks it. After that, 10 more
            // pixels of width may move the scale by less than 0.01.
            if (before > 0f) Assert.True(MathF.Abs(s - before) < 0.01f, $"{w}×720: {before} → {s}");
            before = s;
        }
    }

    [Fact]
    public void In_a_wide_window_the_screens_stay_in_the_centred_column()
    {
        Boot(Tallyvale.UI.Language.English, art: true, width: 1280, height: 720);
        Seconds(0.5f);
        var buttons = new List<Button>();
        Ui.Transform.SceneObject.GetComponentsInChildren(buttons);
        int seen = 0;
        // Allocated once outside the loop and refilled for each button, since stack memory is not
        // released until the method returns.
        Span<Vector3> corners = stackalloc Vector3[4];
        int beside = 0;
        foreach (var b in buttons)
        {
            if (!b.IsActiveAndEnabled) continue;
            ((RectTransform)b.Transform).GetWorldCorners(corners);
            float x0 = corners[0].X, x1 = corners[2].X;
            if (b.SceneObject.Name == "Side")
            {
                // the menu's side buttons stand just outside the column, next to it
                bool left = x1 <= 370f + 1f && x0 >= 370f - 150f, right = x0 >= 910f - 1f && x1 <= 910f + 150f;
                // With one unit of slack at the column's edge, a left button must lie within
                // 220..371 and a right one within 909..1060.
                Assert.True(left || right, $"a side button spans {x0:0}..{x1:0}, not beside the column 370..910");
                beside++;
            }
            else Assert.True(x0 >= 370f - 1f && x1 <= 910f + 1f, $"{b.SceneObject.Name} spans {x0:0}..{x1:0}, outside the column 370..910");
            seen++;
        }
        Assert.True(seen >= 6);
        // Together with the count above, this proves that both branches ran: five side buttons and
        // at least one inside the column.
        Assert.Equal(5, beside);
        var canvas = Ui.Transform.SceneObject.GetComponentInChildren<CanvasScaler>()!;
        Assert.Equal(0.5f, canvas.ComputeScale(1280, 720), 3);
    }
}

/// <summary>A popup taller than a short column shrinks to stay whole; on phones it keeps its size.</summary>
public class PopupFitTests : LookTest
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_tallest_popup_stays_inside_the_window(int w, int h)
    {
        Boot(Tallyvale.UI.Language.English, art: true, width: w, height: h);
        Ui.ShowLeaderboard();
        Seconds(1f);
        var close = new List<Button>();
        Ui.Transform.SceneObject.GetComponentsInChildren(close);
        Span<Vector3> c = stackalloc Vector3[4];
        int checkedButtons = 0;
        foreach (var b in close)
        {
            if (!b.IsActiveAndEnabled || b.SceneObject.Name != "Close") continue;
            ((RectTransform)b.Transform).GetWorldCorners(c);
            // Checks height only, with half a pixel of slack at the top and bottom of the window.
            Assert.True(MathF.Max(c[0].Y, c[2].Y) <= h + 0.5f && MathF.Min(c[0].Y, c[2].Y) >= -0.5f,
                $"the close button spans {c[0].Y:0}..{c[2].Y:0} in a {h}-high window");
            checkedButtons++;
        }
        // If no active button were named "Close", the loop would check nothing and pass.
        Assert.True(checkedButtons >= 1);
    }
}
