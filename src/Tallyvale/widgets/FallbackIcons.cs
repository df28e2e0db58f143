/*
 * Turns yes-or-no shape tests into cached sprites. An icon property looks in the current engine
 * context's State and, while its slot is null, hands Make a test telling whether a point lies in
 * the shape; Make samples it into alpha and SpriteFactory builds the texture. The tests work in a
 * square from -1 to 1 with y pointing up, as polygons wrapped by Inside or as direct formulas. Or
 * chooses between art and shape, but its arguments are evaluated first, so passing an icon
 * property generates that icon even when the art wins.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;

namespace Tallyvale.Widgets;

/// <summary>
/// Simple generated icon shapes for the screens when the interface art is missing, so a star, a sparkle, a shield
/// or a clock reads as one instead of a plain disc. White shapes whose alpha is the coverage, tinted by the image.
/// </summary>
internal static class FallbackIcons
{
    private sealed class State { public Sprite? Star, Sparkle, Shield, Clock, Coin, Gift, Crown, Cart, Gear, Speaker, SpeakerOff, Tick, Cross; }

    /// <summary>
    /// Looked up again on every access, so the sprites follow whichever context is current rather
    /// than living in static fields.
    /// </summary>
    private static State S => EngineContext.Current.Get<State>();

    public static Sprite Star => S.Star ??= Make("TV_IconStar", Inside(StarPolygon(5, 0.95f, 0.42f)));
    public static Sprite Sparkle => S.Sparkle ??= Make("TV_IconSparkle", Inside(StarPolygon(4, 0.95f, 0.22f)));
    public static Sprite Shield => S.Shield ??= Make("TV_IconShield", Inside(ShieldPolygon()));
    public static Sprite Clock => S.Clock ??= Make("TV_IconClock", ClockShape);
    public static Sprite Coin => S.Coin ??= Make("TV_IconCoin", CoinShape);
    public static Sprite Gift => S.Gift ??= Make("TV_IconGift", GiftShape);
    /// <summary>
    /// Corners must follow the outline in order; the base is the implicit edge from the last corner
    /// back to the first.
    /// </summary>
    public static Sprite Crown => S.Crown ??= Make("TV_IconCrown", Inside(
    [
        new(-0.85f, -0.6f), new(-0.85f, 0.55f), new(-0.45f, 0.05f), new(0f, 0.75f),
        new(0.45f, 0.05f), new(0.85f, 0.55f), new(0.85f, -0.6f),
    ]));
    public static Sprite Cart => S.Cart ??= Make("TV_IconCart", CartShape);
    public static Sprite Tick => S.Tick ??= Make("TV_IconTick", TickShape);
    public static Sprite Cross => S.Cross ??= Make("TV_IconCross", CrossShape);
    public static Sprite Gear => S.Gear ??= Make("TV_IconGear", GearShape);
    public static Sprite Speaker => S.Speaker ??= Make("TV_IconSpeaker", (x, y) => SpeakerShape(x, y, waves: true));
    public static Sprite SpeakerOff => S.SpeakerOff ??= Make("TV_IconSpeakerOff", (x, y) => SpeakerShape(x, y, waves: false));

    /// <summary>The art when it exists, else the shape; a generic disc or square counts as missing art.</summary>
    public static Sprite Or(Sprite? art, Sprite shape) =>
        art is null || ReferenceEquals(art, SpriteFactory.Circle) || ReferenceEquals(art, SpriteFactory.Rounded) ? shape : art;

    private const int Size = 128;

    /// <summary>
    /// Runs the test 128 × 128 × 16 = 262,144 times per icon, so shape tests should stay cheap.
    /// </summary>
    private static Sprite Make(string name, Func<float, float, bool> inside)
    {
        // 4 × 4 samples per pixel for soft edges
        float Alpha(float px, float py)
        {
            int hits = 0;
            for (int sy = 0; sy < 4; sy++)
                for (int sx = 0; sx < 4; sx++)
                {
                    // px arrives as a pixel centre; taking off 0.5 gives the pixel's edge, and the
                    // samples sit at 1/8, 3/8, 5/8 and 7/8 across it before 0..128 is mapped to
                    // -1..1.
                    float x = (px - 0.5f + (sx + 0.5f) / 4f) / Size * 2f - 1f;
                    float y = (py - 0.5f + (sy + 0.5f) / 4f) / Size * 2f - 1f;
                    if (inside(x, y)) hits++;
                }
            return hits / 16f;
        }
        var sprite = Sprite.Create(SpriteFactory.MakeTexture(name, Size, Alpha), 100f, Vector4.Zero);
        sprite.Name = name;
        return sprite;
    }

    /// <summary>
    /// Alternates outer and inner corners, starting from the top; five points give ten corners 36°
    /// apart.
    /// </summary>
    private static Vector2[] StarPolygon(int points, float outer, float inner)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            float a = MathF.PI / 2f + MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            // The five-pointed star reaches higher than it dips, so it is lowered by 0.06: its
            // tips then span about -0.83 to 0.89.
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - (points == 5 ? 0.06f : 0f));
        }
        return p;
    }

    private static Vector2[] ShieldPolygon()
    {
        var p = new List<Vector2> { new(-0.78f, 0.72f), new(0f, 0.92f), new(0.78f, 0.72f) };
        for (int i = 0; i <= 12; i++)
        {
            float t = i / 12f;
            float x = 0.78f * (1f - t);
            // The last term bows the side outwards and vanishes at both ends: halfway down, y is
            // 0.025 instead of -0.1, and the tip lands at (0, -0.92).
            float y = 0.72f - 1.64f * t + 0.5f * t * (1f - t);
            p.Add(new Vector2(x, y));
        }
        // Mirrors the right side from the bottom up. The 3 skips the top corners, and starting at
        // 11 leaves out the tip, which lies on the axis.
        for (int i = 11; i >= 0; i--) p.Add(new Vector2(-p[3 + i].X, p[3 + i].Y));
        return p.ToArray();
    }

    /// <summary>
    /// Even-odd rule: a point is inside when a ray towards +x crosses the outline an odd number of
    /// times.
    /// </summary>
    private static Func<float, float, bool> Inside(Vector2[] poly) => (x, y) =>
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // The first condition holds only if the edge's ends lie on different sides of y, so
            // horizontal edges are skipped before the division could meet a zero.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    };

    private static bool ClockShape(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.92f) return false;
        if (r > 0.74f) return true;
        // hands: one up, one to the right, and the hub
        if (r < 0.12f) return true;
        if (MathF.Abs(x) < 0.07f && y > 0f && y < 0.58f) return true;
        if (MathF.Abs(y) < 0.07f && x > 0f && x < 0.44f) return true;
        return false;
    }

    private static bool GiftShape(float x, float y)
    {
        // The ribbon is a gap, so it must be cut before the lid and box tests can return true.
        if (MathF.Abs(x) < 0.1f && y < 0.45f) return false;
        if (MathF.Abs(x) <= 0.88f && y >= 0.12f && y <= 0.45f) return true;
        if (MathF.Abs(x) <= 0.72f && y >= -0.88f && y <= 0.04f) return true;
        // the bow: two loops over the lid
        float bx = MathF.Abs(x) - 0.26f, by = y - 0.62f;
        float r = MathF.Sqrt(bx * bx + by * by);
        return r < 0.2f && r > 0.08f;
    }

    private static bool CartShape(float x, float y)
    {
        // basket (a trapezoid), handle, two wheels
        if (y >= -0.3f && y <= 0.45f && x >= -0.6f + (0.45f - y) * 0.25f && x <= 0.8f - (0.45f - y) * 0.2f) return true;
        if (y > 0.45f && y < 0.6f && x > -0.95f && x < -0.55f) return true;
        if (x > -0.7f && x < -0.55f && y > 0.3f && y < 0.6f) return true;
        foreach (float cx in new[] { -0.35f, 0.55f })
        {
            float dx = x - cx, dy = y + 0.62f;
            if (dx * dx + dy * dy < 0.17f * 0.17f) return true;
        }
        return false;
    }

    /// <summary>
    /// Clamping t keeps the nearest point on the segment, which gives strokes round ends. The two
    /// ends must differ, as the squared length is the divisor.
    /// </summary>
    private static float SegmentDistance(float x, float y, Vector2 a, Vector2 b)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + t * ab);
    }

    private static bool TickShape(float x, float y) =>
        SegmentDistance(x, y, new(-0.72f, 0.02f), new(-0.22f, -0.5f)) < 0.17f || SegmentDistance(x, y, new(-0.22f, -0.5f), new(0.78f, 0.6f)) < 0.17f;

    private static bool CrossShape(float x, float y) =>
        SegmentDistance(x, y, new(-0.62f, -0.62f), new(0.62f, 0.62f)) < 0.17f || SegmentDistance(x, y, new(-0.62f, 0.62f), new(0.62f, -0.62f)) < 0.17f;

    private static bool GearShape(float x, float y)
    {
        // eight teeth round a ring with a hole
        float r = MathF.Sqrt(x * x + y * y);
        if (r < 0.28f) return false;
        if (r < 0.66f) return true;
        float a = MathF.Atan2(y, x);
        // The cosine peaks every 45°; above 0.3 it leaves teeth about 18° wide, one of them
        // centred on +x.
        float tooth = MathF.Cos(a * 8f);
        return r < 0.92f && tooth > 0.3f;
    }

    private static bool SpeakerShape(float x, float y, bool waves)
    {
        // a box and its cone, then either sound waves or a cross
        if (x >= -0.85f && x <= -0.45f && MathF.Abs(y) <= 0.28f) return true;
        // The cone's half height grows from 0.28 at the box to 0.88 at its mouth.
        if (x > -0.45f && x <= 0.05f && MathF.Abs(y) <= 0.28f + (x + 0.45f) * 1.2f) return true;
        if (waves)
        {
            float r = MathF.Sqrt((x - 0.05f) * (x - 0.05f) + y * y);
            // Limits the rings around (0.05, 0) to a wedge of about 52° either side of the axis,
            // leaving two arcs.
            bool inCone = x > 0.15f && MathF.Abs(y) < (x - 0.05f) * 1.3f;
            return inCone && ((r > 0.3f && r < 0.44f) || (r > 0.6f && r < 0.74f));
        }
        float u = x - 0.55f;
        // The cross is two diagonals around x = 0.55, cut off by a square of half-width 0.35.
        return MathF.Abs(u) < 0.35f && MathF.Abs(y) < 0.35f && (MathF.Abs(u - y) < 0.1f || MathF.Abs(u + y) < 0.1f);
    }

    private static bool CoinShape(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        // a rim, a gap, and a full face inside
        return r <= 0.95f && (r > 0.8f || r < 0.7f);
    }
}
