using SkiaSharp;

namespace Tallyvale.Tools.ArtSet;

/// <summary>
/// The one look of every piece: a shape filled with a top-light gradient, a darker lip under it, a darker rim inside
/// its edge and a soft white highlight across its upper part.
/// </summary>
public static class Bubble
{
    public static SKColor Lighten(SKColor c, float k) => Mix(c, SKColors.White, k);

    public static SKColor Darken(SKColor c, float k) => Mix(c, SKColors.Black, k);

    public static SKColor Mix(SKColor a, SKColor b, float k) => new(
        (byte)(a.Red + (b.Red - a.Red) * k), (byte)(a.Green + (b.Green - a.Green) * k),
        (byte)(a.Blue + (b.Blue - a.Blue) * k), (byte)(a.Alpha + (b.Alpha - a.Alpha) * k));

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    /// <summary>Draws <paramref name="shape"/> in the bubble style; <paramref name="lip"/> is the depth of the dark underside.</summary>
    public static void Draw(SKCanvas canvas, SKPath shape, SKColor color, float rim, float lip, float highlight = 0.55f)
    {
        var b = shape.Bounds;
        using (var under = new SKPath(shape))
        {
            under.Offset(0, lip);
            using var p = Fill(Darken(color, 0.42f));
            canvas.DrawPath(under, p);
        }
        using (var body = new SKPaint { IsAntialias = true })
        {
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom),
                [Lighten(color, 0.28f), color, Darken(color, 0.12f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawPath(shape, body);
        }
        canvas.Save();
        canvas.ClipPath(shape, SKClipOperation.Intersect, antialias: true);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = rim * 2f, Color = Darken(color, 0.32f) })
            canvas.DrawPath(shape, edge);
        // the soft inner highlight: a pale band over the upper part, fading downwards
        float inset = rim * 1.6f;
        var band = new SKRect(b.Left + inset, b.Top + inset, b.Right - inset, b.Top + b.Height * 0.5f);
        using (var hi = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, rim * 0.8f) })
        {
            hi.Shader = SKShader.CreateLinearGradient(new SKPoint(0, band.Top), new SKPoint(0, band.Bottom),
                [SKColors.White.WithAlpha((byte)(255 * highlight)), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
            float r = MathF.Min(band.Height, band.Width) * 0.5f;
            canvas.DrawRoundRect(band, r, r, hi);
        }
        canvas.Restore();
    }

    /// <summary>A white mark with a dark soft outline, for symbols drawn over a bubble.</summary>
    public static void Mark(SKCanvas canvas, SKPath path, SKColor outline, float width, SKColor? fill = null)
    {
        using (var o = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = width, Color = outline, StrokeJoin = SKStrokeJoin.Round })
            canvas.DrawPath(path, o);
        using var f = Fill(fill ?? SKColors.White);
        canvas.DrawPath(path, f);
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    /// <summary>A star of <paramref name="points"/> points with softly rounded tips.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float round)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            var pt = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        if (round <= 0f) return p;
        using var effect = SKPathEffect.CreateCorner(round);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var rounded = new SKPath();
        paint.GetFillPath(p, rounded);
        p.Dispose();
        return rounded;
    }
}
