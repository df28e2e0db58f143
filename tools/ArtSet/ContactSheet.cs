/*
 * Lays the PNGs found under a folder out in ordinal path order, eight to a row in 200-pixel cells,
 * and saves that grid as one PNG.
 */
using SkiaSharp;

namespace Tallyvale.Tools.ArtSet;

/// <summary>Every written picture on one page over a mid-grey ground, to look the set over at a glance.</summary>
public static class ContactSheet
{
    public static void Write(string artRoot, string file)
    {
        var files = Directory.EnumerateFiles(artRoot, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        const int cell = 200, cols = 8;
        // Rounds up, so 33 files need (33 + 7) / 8 = 5 rows.
        int rows = (files.Count + cols - 1) / cols;
        using var sheet = new Sheet(cols * cell, rows * cell);
        var c = sheet.Canvas;
        c.Clear(new SKColor(120, 150, 170));
        for (int i = 0; i < files.Count; i++)
        {
            using var bmp = SKBitmap.Decode(files[i]);
            if (bmp is null) continue;
            // Capped at 1, so small pictures keep their size; a 256-pixel one shrinks by 180 / 256
            // and keeps a 10-pixel margin.
            float k = MathF.Min(1f, (cell - 20f) / MathF.Max(bmp.Width, bmp.Height));
            float x = i % cols * cell + (cell - bmp.Width * k) / 2f, y = i / cols * cell + (cell - bmp.Height * k) / 2f;
            c.DrawBitmap(bmp, new SKRect(x, y, x + bmp.Width * k, y + bmp.Height * k));
        }
        sheet.SavePng(file);
    }
}
