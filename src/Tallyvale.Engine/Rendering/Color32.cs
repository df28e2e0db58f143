/*
 * Packs a colour into four bytes and converts implicitly to and from the float Color. Going to
 * bytes is lossy: channels are clamped and rounded, so HDR values above 1 come back as 1.
 */
namespace Tallyvale.Engine.Rendering;

/// <summary>An 8-bit-per-channel RGBA colour: texture pixels and vertex colours.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a = 255) { R = r; G = g; B = b; A = a; }

    public static Color32 White => new(255, 255, 255, 255);
    public static Color32 Clear => new(0, 0, 0, 0);

    /// <summary>Clamps each channel to 0..1 and rounds it to 8 bits.</summary>
    public static Color32 FromColor(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static implicit operator Color32(Color c) => FromColor(c);
    public static implicit operator Color(Color32 c) => c.ToColor();

    /// <summary>
    /// Clamping comes first so the cast can't overflow: 3.0 gives 255, and 0.5 gives 127.5, which
    /// rounds to the even 128.
    /// </summary>
    private static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);

    public bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Each channel fills its own eight bits, so different colours get different hashes.
    /// </summary>
    public override int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override string ToString() => $"({R}, {G}, {B}, {A})";
}
