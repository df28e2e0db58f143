/*
 * Draws each icon on its own transparent square sheet and saves it as a PNG under the given root.
 * Write pairs a file name and a pixel size with a drawing method, and Save creates the sheet, runs
 * the method and stores the result. The methods paint from back to front, mostly with Bubble.Draw
 * for solid bodies and Bubble.Mark for white symbols, so the order of their calls decides what
 * covers what. Apart from StarIcon, they use fixed coordinates that suit only the size given in
 * Write.
 */
using SkiaSharp;

namespace Tallyvale.Tools.ArtSet;

/// <summary>The icons, each a bubble shape with its symbol, drawn on a 256-pixel square (pips and sparkles smaller).</summary>
public static class Icons
{
    private static readonly SKColor Gold = new(255, 196, 40);
    private static readonly SKColor Ink = new(40, 26, 90);

    public static void Write(string root)
    {
        Save(root, "coin", 256, Coin);
        Save(root, "shield", 256, Shield);
        Save(root, "slow", 256, Slow);
        Save(root, "gift", 256, Gift);
        Save(root, "chest", 256, Chest);
        Save(root, "glow", 256, Glow);
        Save(root, "sparkle", 128, Sparkle);
        Save(root, "pip_on", 96, PipOn);
        Save(root, "pip_off", 96, PipOff);
        // The same star is saved under three names, and the method takes the size because one of
        // them is 128 pixels.
        Save(root, "k_star", 256, c => StarIcon(c, 256));
        Save(root, "hc/ic_star", 256, c => StarIcon(c, 256));
        Save(root, "hc/ic_star_small", 128, c => StarIcon(c, 128));
        Save(root, "hc/ic_crown", 256, Crown);
        Save(root, "k_trophy", 256, Trophy);
        Save(root, "k_shoppingCart", 256, Cart);
        Save(root, "k_pause", 128, Pause);
        Save(root, "hc/ic_close", 208, Close);
        Save(root, "hc/ic_home", 192, Home);
        Save(root, "hc/ic_retry", 192, Retry);
        Save(root, "hc/ic_leaderboard", 192, Podium);
    }

    /// <summary>
    /// The name may contain a subfolder, as in "hc/ic_home"; Sheet creates missing folders when it
    /// saves.
    /// </summary>
    private static void Save(string root, string name, int size, Action<SKCanvas> draw)
    {
        using var sheet = new Sheet(size, size);
        draw(sheet.Canvas);
        sheet.SavePng(Path.Combine(root, name + ".png"));
    }

    private static void Coin(SKCanvas c)
    {
        // Centred above the middle to leave room for the lip: the disc ends at y 232 and its lip
        // at 244.
        using var disc = Bubble.Circle(128, 122, 110);
        Bubble.Draw(c, disc, Gold, rim: 9f, lip: 12f);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = Bubble.Darken(Gold, 0.25f) };
        c.DrawCircle(128, 122, 76, ring);
        using var star = Bubble.Star(128, 124, 54, 24, 5, 6f);
        using var p = Bubble.Fill(Bubble.Lighten(Gold, 0.45f));
        using var o = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = Bubble.Darken(Gold, 0.3f), StrokeJoin = SKStrokeJoin.Round };
        // The outline goes first, so the fill hides its inner half and about 3.5 pixels remain
        // visible around the star.
        c.DrawPath(star, o);
        c.DrawPath(star, p);
    }

    /// <summary>A heater shield: flat top, sides curving to a point.</summary>
    private static SKPath ShieldPath(float cx, float top, float w, float h)
    {
        // Runs clockwise from the top centre, and the two left curves mirror the two right ones,
        // so a change to one side must be repeated on the other. The corners sit 8% of the height
        // below the top: for a width of 210, a height of 222 and a top of 14 they are at x 23 and
        // 233, about y 32, and the point is at y 236.
        var p = new SKPath();
        float l = cx - w / 2, r = cx + w / 2;
        p.MoveTo(cx, top);
        p.CubicTo(cx + w * 0.25f, top + h * 0.1f, r - w * 0.05f, top + h * 0.06f, r, top + h * 0.08f);
        p.CubicTo(r + w * 0.02f, top + h * 0.55f, cx + w * 0.3f, top + h * 0.85f, cx, top + h);
        p.CubicTo(cx - w * 0.3f, top + h * 0.85f, l - w * 0.02f, top + h * 0.55f, l, top + h * 0.08f);
        p.CubicTo(l + w * 0.05f, top + h * 0.06f, cx - w * 0.25f, top + h * 0.1f, cx, top);
        p.Close();
        return p;
    }

    private static void Shield(SKCanvas c)
    {
        using var outer = ShieldPath(128, 14, 210, 222);
        Bubble.Draw(c, outer, new SKColor(200, 214, 236), rim: 6f, lip: 10f);
        using var inner = ShieldPath(128, 40, 156, 168);
        // With a lip of 0 the dark copy lies exactly under the body, so the inner shield seems set
        // into the outer plate instead of raised above it.
        Bubble.Draw(c, inner, new SKColor(48, 130, 255), rim: 6f, lip: 0f);
        using var star = Bubble.Star(128, 112, 46, 20, 5, 5f);
        Bubble.Mark(c, star, Bubble.Darken(new SKColor(48, 130, 255), 0.45f), 8f);
    }

    private static void Slow(SKCanvas c)
    {
        var body = new SKColor(150, 90, 245);
        // Drawn before the disc, whose top at y 36 covers the knob's lower edge at y 40 and joins
        // the two.
        using var knob = Bubble.RoundRect(new SKRect(106, 8, 150, 40), 10);
        Bubble.Draw(c, knob, body, rim: 4f, lip: 4f);
        using var disc = Bubble.Circle(128, 140, 104);
        Bubble.Draw(c, disc, body, rim: 8f, lip: 10f);
        using var face = Bubble.Fill(new SKColor(250, 248, 255));
        c.DrawCircle(128, 140, 74, face);
        using var tick = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round, Color = Bubble.Darken(body, 0.2f) };
        // Steps by three twelfths of a turn, which gives four ticks at 0, 90, 180 and 270 degrees.
        // With their round caps they reach a radius of 70, inside the face's 74.
        for (int i = 0; i < 12; i += 3)
        {
            float a = i * MathF.PI / 6f;
            c.DrawLine(128 + MathF.Cos(a) * 58, 140 + MathF.Sin(a) * 58, 128 + MathF.Cos(a) * 66, 140 + MathF.Sin(a) * 66, tick);
        }
        using var hand = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round, Color = Ink };
        c.DrawLine(128, 140, 128, 86, hand);
        c.DrawLine(128, 140, 166, 158, hand);
        // Drawn last to cover the joint where both hands start.
        using var hub = Bubble.Fill(new SKColor(255, 90, 120));
        c.DrawCircle(128, 140, 12, hub);
    }

    private static void Gift(SKCanvas c)
    {
        var red = new SKColor(240, 70, 110);
        var ribbon = new SKColor(255, 214, 60);
        using var box = Bubble.RoundRect(new SKRect(30, 104, 226, 238), 22);
        Bubble.Draw(c, box, red, rim: 7f, lip: 10f);
        using var lid = Bubble.RoundRect(new SKRect(18, 76, 238, 122), 18);
        Bubble.Draw(c, lid, Bubble.Lighten(red, 0.1f), rim: 6f, lip: 6f);
        // Spans from the top of the lid to the bottom of the box, so it has to follow both to read
        // as one ribbon.
        using var band = Bubble.RoundRect(new SKRect(110, 76, 146, 238), 8);
        Bubble.Draw(c, band, ribbon, rim: 4f, lip: 0f);
        foreach (float s in new[] { -1f, 1f })
        {
            using var loop = new SKPath();
            // Mirrors a 62-pixel-wide oval about x 128: s = -1 gives x 58 to 120 and s = 1 gives
            // 136 to 198. The knot, from 108 to 148, later covers the gap between them.
            loop.AddOval(new SKRect(128 + s * 8 - (s > 0 ? 0 : 62), 26, 128 + s * 8 + (s > 0 ? 62 : 0), 82));
            Bubble.Draw(c, loop, ribbon, rim: 5f, lip: 4f);
        }
        using var knot = Bubble.Circle(128, 62, 20);
        Bubble.Draw(c, knot, Bubble.Darken(ribbon, 0.05f), rim: 4f, lip: 3f);
    }

    private static void Chest(SKCanvas c)
    {
        var wood = new SKColor(196, 110, 48);
        var band = new SKColor(255, 200, 50);
        using var lid = new SKPath();
        lid.MoveTo(24, 118);
        lid.CubicTo(24, 40, 232, 40, 232, 118);
        lid.Close();
        Bubble.Draw(c, lid, Bubble.Lighten(wood, 0.08f), rim: 7f, lip: 0f);
        using var body = Bubble.RoundRect(new SKRect(24, 112, 232, 234), 18);
        Bubble.Draw(c, body, wood, rim: 7f, lip: 10f);
        foreach (float x in new[] { 56f, 200f })
        {
            using var strap = Bubble.RoundRect(new SKRect(x - 14, 66, x + 14, 234), 6);
            Bubble.Draw(c, strap, band, rim: 4f, lip: 0f);
        }
        // Hides the seam where the lid's flat edge at y 118 overlaps the body's top at y 112, and
        // crosses the straps, so it comes after all of them.
        using var rimBand = Bubble.RoundRect(new SKRect(20, 106, 236, 128), 8);
        Bubble.Draw(c, rimBand, band, rim: 4f, lip: 4f);
        using var lockPlate = Bubble.RoundRect(new SKRect(104, 108, 152, 166), 12);
        Bubble.Draw(c, lockPlate, band, rim: 5f, lip: 5f);
        using var hole = Bubble.Fill(Bubble.Darken(wood, 0.55f));
        c.DrawCircle(128, 130, 7, hole);
        // The slot starts at y 132, inside the circle that ends at y 137, so the two merge into
        // one keyhole.
        c.DrawRect(125, 132, 6, 18, hole);
    }

    private static void Glow(SKCanvas c)
    {
        using var p = new SKPaint { IsAntialias = true };
        // Alpha falls to zero at radius 128, exactly the sheet's half width, so the glow fades out
        // before the square could cut it off.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            [SKColors.White, SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(40), SKColors.White.WithAlpha(0)],
            [0f, 0.3f, 0.65f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(128, 128, 128, p);
    }

    private static void Sparkle(SKCanvas c)
    {
        using var glow = new SKPaint { IsAntialias = true };
        glow.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 40, [SKColors.White.WithAlpha(140), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
        // Fills the notches between the star's arms, which go in to a radius of 13, and fades out
        // at 40, well short of the tips at 60.
        c.DrawCircle(64, 64, 40, glow);
        using var star = Bubble.Star(64, 64, 60, 13, 4, 4f);
        using var p = Bubble.Fill(SKColors.White);
        c.DrawPath(star, p);
    }

    private static void PipOn(SKCanvas c)
    {
        var lime = new SKColor(120, 230, 60);
        using var disc = Bubble.Circle(48, 45, 36);
        Bubble.Draw(c, disc, lime, rim: 4f, lip: 5f, highlight: 0.7f);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = SKColors.White };
        // The ring covers radii 36.5 to 41.5, just outside the disc's 36, and at the bottom it
        // hides nearly all of the 5-pixel lip.
        c.DrawCircle(48, 45, 39, ring);
    }

    private static void PipOff(SKCanvas c)
    {
        using var hollow = Bubble.Fill(new SKColor(20, 14, 50, 200));
        c.DrawCircle(48, 48, 30, hollow);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(150, 140, 190, 220) };
        // Centred on the disc's edge, so half of the ring lies over the dark fill and half outside
        // it; both are translucent.
        c.DrawCircle(48, 48, 30, ring);
    }

    private static void StarIcon(SKCanvas c, int size)
    {
        // Scales a design made for 256 pixels: at 128, k is 0.5 and the star gets radii of 60 and
        // 28 and a lip of 5. The centre is at 134 because a five-pointed star reaches less far
        // down than up, about 97 against 120.
        float k = size / 256f;
        using var star = Bubble.Star(128 * k, 134 * k, 120 * k, 56 * k, 5, 16 * k);
        Bubble.Draw(c, star, Gold, rim: 9f * k, lip: 10f * k);
    }

    private static void Crown(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(28, 200); p.LineTo(18, 72); p.LineTo(80, 124); p.LineTo(128, 44);
        p.LineTo(176, 124); p.LineTo(238, 72); p.LineTo(228, 200); p.Close();
        using var round = SKPathEffect.CreateCorner(14);
        using var rp = new SKPaint { PathEffect = round };
        using var crown = new SKPath();
        // Bakes the rounded corners into a real path. Bubble.Draw clips to the path and uses its
        // own paints, so a corner effect left on this paint would be lost.
        rp.GetFillPath(p, crown);
        Bubble.Draw(c, crown, Gold, rim: 8f, lip: 10f);
        using var basePlate = Bubble.RoundRect(new SKRect(24, 186, 232, 226), 14);
        Bubble.Draw(c, basePlate, Bubble.Darken(Gold, 0.06f), rim: 6f, lip: 8f);
        Gem(c, 128, 150, 18, new SKColor(255, 70, 110));
        Gem(c, 76, 160, 12, new SKColor(60, 170, 255));
        Gem(c, 180, 160, 12, new SKColor(80, 220, 110));
        // The balls sit 2 pixels above the crown's three corner points and hide the tips that the
        // rounding has shortened.
        foreach (var (x, y) in new[] { (18f, 70f), (128f, 42f), (238f, 70f) }) Gem(c, x, y, 14, Bubble.Lighten(Gold, 0.3f));
    }

    /// <summary>
    /// Rim and lip follow the radius, so gems of different sizes keep the same look: a radius of 12
    /// gives 3 and 2.4.
    /// </summary>
    private static void Gem(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var g = Bubble.Circle(x, y, r);
        Bubble.Draw(c, g, color, rim: r * 0.25f, lip: r * 0.2f, highlight: 0.8f);
    }

    private static void Trophy(SKCanvas c)
    {
        using var handles = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 18, Color = Bubble.Darken(Gold, 0.2f) };
        // The handles are full ovals; the cup is drawn over them and hides their inner sides.
        c.DrawOval(new SKRect(22, 44, 92, 130), handles);
        c.DrawOval(new SKRect(164, 44, 234, 130), handles);
        using var cup = new SKPath();
        cup.MoveTo(54, 30); cup.LineTo(202, 30);
        cup.CubicTo(202, 120, 170, 160, 128, 162);
        cup.CubicTo(86, 160, 54, 120, 54, 30);
        cup.Close();
        Bubble.Draw(c, cup, Gold, rim: 8f, lip: 8f);
        // Overlaps the cup's base at y 162 and runs on to y 196, where the foot, drawn next from y
        // 190, covers its end.
        using var stem = Bubble.RoundRect(new SKRect(112, 152, 144, 196), 6);
        Bubble.Draw(c, stem, Bubble.Darken(Gold, 0.08f), rim: 4f, lip: 0f);
        using var foot = Bubble.RoundRect(new SKRect(70, 190, 186, 234), 12);
        Bubble.Draw(c, foot, new SKColor(150, 84, 240), rim: 6f, lip: 8f);
        using var star = Bubble.Star(128, 86, 34, 15, 5, 4f);
        using var s = Bubble.Fill(Bubble.Lighten(Gold, 0.55f));
        c.DrawPath(star, s);
    }

    private static void Cart(SKCanvas c)
    {
        // White cannot be lightened, so the basket's form comes from the darkened parts: the rim
        // turns to grey 173 and the lip to 147.
        var basket = new SKColor(255, 255, 255);
        using var handle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = Ink };
        using var h = new SKPath();
        h.MoveTo(14, 48); h.LineTo(46, 48); h.LineTo(62, 80);
        // Ends inside the basket, which is drawn later and covers that end.
        c.DrawPath(h, handle);
        using var body = new SKPath();
        body.MoveTo(54, 74); body.LineTo(236, 74); body.LineTo(212, 170); body.LineTo(78, 170); body.Close();
        using var round = SKPathEffect.CreateCorner(14);
        using var rp = new SKPaint { PathEffect = round };
        using var rounded = new SKPath();
        rp.GetFillPath(body, rounded);
        Bubble.Draw(c, rounded, basket, rim: 7f, lip: 8f);
        using var bars = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round, Color = new SKColor(180, 190, 220) };
        foreach (float x in new[] { 110f, 146f, 182f }) c.DrawLine(x, 94, x - 4, 150, bars);
        foreach (float x in new[] { 98f, 196f })
        {
            using var wheel = Bubble.Circle(x, 206, 22);
            Bubble.Draw(c, wheel, new SKColor(70, 60, 120), rim: 5f, lip: 4f);
        }
    }

    private static void Pause(SKCanvas c)
    {
        foreach (float x in new[] { 36f, 76f })
        {
            using var bar = Bubble.RoundRect(new SKRect(x, 20, x + 26, 104), 10);
            // Mark lays the outline colour under the whole bar and then fills it with opaque
            // white, so the translucent ink shows only in the outer 4 pixels.
            Bubble.Mark(c, bar, Ink.WithAlpha(150), 8f);
        }
    }

    private static void Close(SKCanvas c)
    {
        var red = new SKColor(238, 64, 84);
        using var disc = Bubble.Circle(104, 98, 88);
        Bubble.Draw(c, disc, red, rim: 8f, lip: 10f);
        using var cross = new SKPath();
        foreach (float a in new[] { 45f, -45f })
        {
            using var bar = Bubble.RoundRect(new SKRect(46, 84, 162, 112), 14);
            // Turns each bar about (104, 98), which is both its own centre and the disc's, so the
            // cross stays centred.
            bar.Transform(SKMatrix.CreateRotationDegrees(a, 104, 98));
            cross.AddPath(bar);
        }
        // Merges the two overlapping bars into one outline. If that yields null, a copy is used,
        // because both paths are disposed at the end and need separate owners.
        using var whole = cross.Simplify() ?? new SKPath(cross);
        Bubble.Mark(c, whole, Bubble.Darken(red, 0.45f), 8f);
    }

    private static void Home(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(96, 22); p.LineTo(176, 92); p.LineTo(152, 92); p.LineTo(152, 168); p.LineTo(40, 168);
        p.LineTo(40, 92); p.LineTo(16, 92); p.Close();
        using var round = SKPathEffect.CreateCorner(10);
        using var rp = new SKPaint { PathEffect = round };
        using var house = new SKPath();
        rp.GetFillPath(p, house);
        Bubble.Mark(c, house, Ink.WithAlpha(170), 12f);
        // Ends at y 168, level with the walls, and is drawn after the white house so that it stays
        // visible.
        using var door = Bubble.RoundRect(new SKRect(80, 116, 112, 168), 8);
        using var d = Bubble.Fill(new SKColor(255, 170, 40));
        c.DrawPath(door, d);
    }

    private static void Retry(SKCanvas c)
    {
        using var arc = new SKPath();
        // Sweeps 290 degrees clockwise from -60, leaving a 70-degree gap at the top. The start,
        // near (127, 42), lies inside the arrowhead, which hides the round cap.
        arc.AddArc(new SKRect(34, 34, 158, 158), -60, 290);
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 26, StrokeCap = SKStrokeCap.Round };
        using var ring = new SKPath();
        // Turns the stroke into an area, as Union and Mark work on filled shapes; the bare arc
        // would be filled across its chord.
        stroke.GetFillPath(arc, ring);
        using var head = new SKPath();
        head.MoveTo(120, 14); head.LineTo(176, 52); head.LineTo(112, 84); head.Close();
        // Joins ring and head so that a single dark outline runs round both. If the union fails,
        // the ring is drawn alone.
        using var whole = ring.Op(head, SKPathOp.Union) ?? new SKPath(ring);
        Bubble.Mark(c, whole, Ink.WithAlpha(170), 12f);
    }

    private static void Podium(SKCanvas c)
    {
        // Neighbouring boxes overlap by 2 pixels and later ones cover earlier ones, so the order
        // matters. All end at y 176, and only their tops set the heights: 80, 124 and 58.
        var steps = new (SKRect Box, SKColor Color)[]
        {
            (new SKRect(14, 96, 70, 176), new SKColor(200, 210, 235)),
            (new SKRect(68, 52, 124, 176), Gold),
            (new SKRect(122, 118, 178, 176), new SKColor(236, 150, 80)),
        };
        foreach (var (box, color) in steps)
        {
            using var s = Bubble.RoundRect(box, 10);
            Bubble.Draw(c, s, color, rim: 5f, lip: 6f);
        }
        // Stands over the middle step; with its outline it ends near y 50, just above the step's
        // top at 52.
        using var star = Bubble.Star(96, 28, 24, 11, 5, 3f);
        Bubble.Mark(c, star, Ink.WithAlpha(170), 6f);
    }
}
