/*
 * Draws three flags and saves each under the given folder as "flag_" plus its code. Save owns the
 * sheet and the order of layers: a translucent lip, the pattern clipped to the rounded plate, a
 * vertical shine and an inner rim. The pattern methods only paint flat colours on the canvas they
 * are handed, and they rely on that clip for their outline.
 */
using SkiaSharp;

namespace Tallyvale.Tools.ArtSet;

/// <summary>Language flags as rounded, gently shaded plates (192 × 128), by language code.</summary>
public static class Flags
{
    private const int W = 192, H = 128;
    /// <summary>
    /// Spans x 4 to 188 and y 4 to 120, so its middle is y 62, not 64; the spare 8 pixels below
    /// leave room for the lip, which is offset by 5.
    /// </summary>
    private static readonly SKRect Plate = new(4, 4, W - 4, H - 8);

    public static void Write(string root)
    {
        Save(root, "en", English);
        Save(root, "tr", Turkish);
        Save(root, "es", Spanish);
    }

    private static void Save(string root, string code, Action<SKCanvas> draw)
    {
        using var sheet = new Sheet(W, H);
        var c = sheet.Canvas;
        using var plate = Bubble.RoundRect(Plate, 18);
        // the lip and rim first, then the pattern clipped to the plate, then the shine over it
        using (var under = new SKPath(plate))
        {
            under.Offset(0, 5);
            using var p = Bubble.Fill(new SKColor(20, 20, 60, 110));
            c.DrawPath(under, p);
        }
        c.Save();
        // Limits the patterns to the rounded plate. They call Clear and draw to the sheet's edges,
        // which without the clip would wipe out the lip and square off the corners.
        c.ClipPath(plate, antialias: true);
        draw(c);
        using (var shine = new SKPaint { IsAntialias = true })
        {
            shine.Shader = SKShader.CreateLinearGradient(new SKPoint(0, Plate.Top), new SKPoint(0, Plate.Bottom),
                [SKColors.White.WithAlpha(110), SKColors.White.WithAlpha(0), SKColors.Black.WithAlpha(40)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(Plate, shine);
        }
        // The stroke is centred on the plate's edge, so the clip leaves only its inner 3 pixels.
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(0, 0, 30, 70) })
            c.DrawPath(plate, rim);
        c.Restore();
        sheet.SavePng(Path.Combine(root, "flag_" + code + ".png"));
    }

    private static void Turkish(SKCanvas c)
    {
        var red = new SKColor(227, 10, 23);
        c.Clear(red);
        float cy = Plate.MidY;
        using var white = Bubble.Fill(SKColors.White);
        using var redP = Bubble.Fill(red);
        c.DrawCircle(76, cy, 32, white);
        // Covers most of the white disc: 14 pixels stay white on the left (x 44 to 58), while on
        // the right the red reaches 110, past the white's 108, and opens the crescent.
        c.DrawCircle(84, cy, 26, redP);
        using var star = Bubble.Star(0, 0, 16, 6.5f, 5, 0f);
        c.Save();
        c.Translate(122, cy);
        // The two turns add up to -18 degrees. As a five-pointed star repeats every 72 degrees,
        // this looks the same as -90 and aims one tip left at the crescent.
        c.RotateDegrees(-90);
        c.RotateDegrees(90 - 18);
        c.DrawPath(star, white);
        c.Restore();
    }

    private static void Spanish(SKCanvas c)
    {
        var red = new SKColor(198, 11, 30);
        var yellow = new SKColor(255, 196, 0);
        c.Clear(red);
        float h = Plate.Height;
        using var y = Bubble.Fill(yellow);
        // Takes the middle half of the plate: with a height of 116 it runs from y 33 to 91.
        c.DrawRect(new SKRect(0, Plate.Top + h * 0.25f, W, Plate.Top + h * 0.75f), y);
        using var arms = Bubble.RoundRect(new SKRect(44, Plate.MidY - 16, 66, Plate.MidY + 14), 5);
        using var a = Bubble.Fill(new SKColor(173, 21, 25));
        c.DrawPath(arms, a);
    }

    private static void English(SKCanvas c)
    {
        var blue = new SKColor(1, 33, 105);
        var red = new SKColor(200, 16, 46);
        c.Clear(blue);
        using var white = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 26, Color = SKColors.White };
        using var redDiag = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, Color = red };
        c.DrawLine(0, 0, W, H, white);
        c.DrawLine(W, 0, 0, H, white);
        c.DrawLine(0, 0, W, H, redDiag);
        c.DrawLine(W, 0, 0, H, redDiag);
        float cy = Plate.MidY;
        using var wBar = Bubble.Fill(SKColors.White);
        // Both white bars go down before either red one, so no white edge cuts across the red
        // where they meet; 9 pixels of white stay on each side.
        c.DrawRect(new SKRect(W / 2f - 21, 0, W / 2f + 21, H), wBar);
        c.DrawRect(new SKRect(0, cy - 21, W, cy + 21), wBar);
        using var rBar = Bubble.Fill(red);
        c.DrawRect(new SKRect(W / 2f - 12, 0, W / 2f + 12, H), rBar);
        c.DrawRect(new SKRect(0, cy - 12, W, cy + 12), rBar);
    }
}
