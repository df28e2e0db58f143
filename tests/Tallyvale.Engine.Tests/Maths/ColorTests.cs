/*
 * Checks that Color reads "#" followed by six or eight hex digits in either case, and that HSV
 * conversion can be undone. A failed parse returns false and also sets the colour to magenta.
 */
namespace Tallyvale.Engine.Tests.Maths;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#ff800080", 1f, 128 / 255f, 0f, 128 / 255f)]
    public void Hex_colours_parse_with_and_without_alpha(string hex, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    /// <summary>
    /// The rows with a space or a plus sign have a valid length, so only a check of each character
    /// can reject them.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FF8000")]
    [InlineData("#FF80")]
    [InlineData("# FFFFF")]
    [InlineData("#FFFFF ")]
    [InlineData("#GG0000")]
    [InlineData("#+F0000")]
    public void Bad_hex_gives_magenta(string? hex)
    {
        Assert.False(Color.TryParseHex(hex, out var c));
        Assert.Equal(Color.Magenta, c);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.2f, 0.6f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void Hsv_round_trips(float r, float g, float b)
    {
        // Grey has no hue of its own, so its row shows that the way back works with zero
        // saturation.
        new Color(r, g, b).ToHsv(out float h, out float s, out float v);
        var back = Color.FromHsv(h, s, v);
        Assert.Equal(r, back.R, 4);
        Assert.Equal(g, back.G, 4);
        Assert.Equal(b, back.B, 4);
    }
}
