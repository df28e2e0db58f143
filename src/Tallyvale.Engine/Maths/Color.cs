/*
 * Holds a colour as four floats, with arithmetic per component and conversions to and from hex
 * text and HSV. The operators do not clamp, so bright values survive them, while ToHexRgb limits
 * channels to 0..1 and drops alpha. Equality compares the floats exactly, so two colours that
 * print alike can still differ.
 */
using System.Globalization;

namespace Tallyvale.Engine;

/// <summary>RGBA colour in linear floats; components above 1 are allowed (HDR glow).</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Magenta => new(1, 0, 1, 1);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Alpha is scaled along with the colour: White * 0.5f has an alpha of 0.5.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Failed parsing leaves magenta in the out value, not a transparent default.
        color = Magenta;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        // Checked one by one because NumberStyles.HexNumber would also accept spaces around the
        // digits.
        for (int i = 1; i < text.Length; i++) if (!char.IsAsciiHexDigit(text[i])) return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits move up to make room for an opaque alpha: #FF8000 becomes FF8000FF, giving 1,
        // about 0.502, 0 and 1.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>Six upper-case hex digits of the clamped RGB channels.</summary>
    public string ToHexRgb()
    {
        // A channel of 1.5 is clamped and prints as FF; 0.5 gives 127.5, which rounds to 128 and
        // prints as 80.
        static int Byte(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}");
    }

    /// <summary>Hue, saturation and value, each in 0..1.</summary>
    public void ToHsv(out float h, out float s, out float v)
    {
        float max = MathF.Max(R, MathF.Max(G, B)), min = MathF.Min(R, MathF.Min(G, B));
        float d = max - min;
        // The largest channel, so it exceeds 1 for an HDR colour.
        v = max;
        s = max <= 0f ? 0f : d / max;
        // Greys have no hue; returning 0 also avoids a division by zero below.
        if (d <= 0f) { h = 0f; return; }
        // Hue is counted in sixths of the circle, and adding 6 keeps it from going negative: (1,
        // 0, 0.5) gives 5.5, then about 0.917.
        if (max == R) h = (G - B) / d + (G < B ? 6f : 0f);
        else if (max == G) h = (B - R) / d + 2f;
        else h = (R - G) / d + 4f;
        h /= 6f;
    }

    public static Color FromHsv(float h, float s, float v, float a = 1f)
    {
        // Wraps any finite hue into one turn, negatives included: -0.25 becomes 0.75, then 4.5, so
        // sector 4 with f at 0.5. At full saturation and value that gives (0.5, 0, 1).
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return (i % 6) switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
