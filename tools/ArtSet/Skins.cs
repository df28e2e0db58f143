/*
 * Renders the colour tables below as nine-patch PNGs in the "hc" subfolder. Each family colour
 * gives a wide and a square button, and each card colour gives one panel, so a new table entry
 * adds its files without further code. Bubble.Draw supplies the shading, and Sheet adds the
 * one-pixel frame with the stretch marks.
 */
using SkiaSharp;

namespace Tallyvale.Tools.ArtSet;

/// <summary>The button skins ("btn_" wide, "box_" square) of every colour family, and the three card skins.</summary>
public static class Skins
{
    /// <summary>Family names in the order the interface picks them by hue, with the colour each is drawn in.</summary>
    public static readonly (string Name, SKColor Color)[] Families =
    [
        ("red", new SKColor(238, 64, 84)),
        ("orange", new SKColor(255, 138, 30)),
        ("yellow", new SKColor(255, 200, 36)),
        ("green", new SKColor(70, 196, 80)),
        ("cyan", new SKColor(34, 200, 200)),
        ("sky", new SKColor(48, 166, 255)),
        ("blue", new SKColor(64, 100, 240)),
        ("purple", new SKColor(150, 84, 240)),
        ("pink", new SKColor(255, 96, 176)),
        ("white", new SKColor(255, 255, 255)),
        ("teal", new SKColor(36, 103, 104)),
    ];

    public static readonly (string Name, SKColor Color)[] Cards =
    [
        ("cream", new SKColor(255, 249, 234)),
        ("teal", new SKColor(28, 112, 124)),
        ("rose", new SKColor(255, 228, 236)),
    ];

    public static void Write(string root)
    {
        foreach (var (name, color) in Families)
        {
            // A border of 64 leaves 128 columns and 16 rows to stretch; the side arcs end at x 57,
            // so the stretched columns miss them.
            Button(Path.Combine(root, "hc", "btn_" + name + ".9.png"), color, 256, 144, 54, 10, 64);
            Button(Path.Combine(root, "hc", "box_" + name + ".9.png"), color, 192, 192, 56, 12, 68);
        }
        foreach (var (name, color) in Cards) Card(Path.Combine(root, "hc", "panel_" + name + ".9.png"), color);
    }

    private static void Button(string file, SKColor color, int w, int h, float radius, float lip, int border)
    {
        using var sheet = new Sheet(w, h);
        // The bottom edge is raised by the lip: at height 144 the shape ends at 131 and its lip at
        // 141, 3 pixels clear.
        using var shape = Bubble.RoundRect(new SKRect(3, 3, w - 3, h - 3 - lip), radius);
        Bubble.Draw(sheet.Canvas, shape, color, rim: 5f, lip: lip);
        sheet.SaveNinePatch(file, border, border);
    }

    private static void Card(string file, SKColor color)
    {
        const int size = 200;
        using var sheet = new Sheet(size, size);
        using var shape = Bubble.RoundRect(new SKRect(4, 4, size - 4, size - 10), 44f);
        Bubble.Draw(sheet.Canvas, shape, color, rim: 4f, lip: 6f, highlight: 0.3f);
        // Leaves a middle of 72 by 72 pixels to stretch, clear of the corners, which end 48 pixels
        // in from the left.
        sheet.SaveNinePatch(file, 64, 64);
    }
}
