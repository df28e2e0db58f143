/*
 * Pins how colour strings are read, how the gate count picks a theme, and what the theme table
 * holds. The parsing and index tests run pure functions over rows of input, and the others read
 * Theme.All by position. The order of that table is therefore part of what is tested: moving a
 * theme breaks the checks that use its index.
 */
using Tallyvale.Engine;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

public class PaletteAndThemeTests
{
    /// <summary>
    /// Either letter case is accepted, and six digits mean alpha 1. With eight digits the last pair
    /// is alpha, so 80 gives 128 / 255 ≈ 0.502.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff00", 0f, 1f, 0f, 1f)]
    [InlineData("#0000FF80", 0f, 0f, 1f, 128f / 255f)]
    [InlineData("#3E8EF7", 0x3E / 255f, 0x8E / 255f, 0xF7 / 255f, 1f)]
    public void Hex_parses_six_and_eight_digits(string html, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), Palette.Hex(html));
        Assert.Equal(Palette.Hex(html), Theme.Hex(html));
    }

    /// <summary>
    /// Bad input must give magenta and not throw. The rows cover null, empty, a missing #, five and
    /// seven digits and a letter that is no hex digit. The ones with a space or a plus sign have
    /// the right length, and a lenient number parser could let them through.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FF0000")]
    [InlineData("#FF000")]
    [InlineData("#FF00000")]
    [InlineData("#GG0000")]
    [InlineData("# FF000")]
    [InlineData("#FF000 ")]
    [InlineData("#+F0000")]
    [InlineData("red")]
    public void Hex_yields_magenta_on_bad_input(string? html)
    {
        Assert.Equal(new Color(1, 0, 1, 1), Palette.Hex(html));
        Assert.Equal(new Color(1, 0, 1, 1), Theme.Hex(html));
    }

    /// <summary>
    /// The index is gates / (2 × gatesPerTier), rounded down, modulo the six themes: 35 / 6 gives
    /// 5, and 36 / 6 gives 6, which wraps to 0. When the tier size is zero or negative the divisor
    /// becomes 1, so 7 gates give 7 % 6 = 1.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(5, 3, 0)]
    [InlineData(6, 3, 1)]
    [InlineData(11, 3, 1)]
    [InlineData(30, 3, 5)]
    [InlineData(35, 3, 5)]
    [InlineData(36, 3, 0)]
    [InlineData(41, 3, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(7, 0, 1)]
    [InlineData(4, -2, 4)]
    [InlineData(3, 1, 1)]
    public void IndexForGates_changes_every_two_tiers_and_cycles(int gates, int gatesPerTier, int expected)
    {
        Assert.Equal(expected, Theme.IndexForGates(gates, gatesPerTier));
    }

    [Fact]
    public void Theme_table_has_six_complete_themes()
    {
        Assert.Equal(6, Theme.All.Count);
        Assert.Equal(new[] { "ÇAYIR", "ÇÖL", "KAR", "ŞEKER DİYARI", "GECE ŞEHRİ", "VOLKAN" }, Theme.All.Select(t => t.Name));
        foreach (var t in Theme.All)
        {
            Assert.Equal(3, t.Props.Length);
            Assert.Equal(3, t.Flags.Length);
            Assert.InRange(t.Decos.Length, 3, 4);
            // A SkyTop that is never set stays at alpha 0, so alpha 1 shows that the table filled
            // it in.
            foreach (var c in new[] { t.SkyTop, t.Fog, t.RoadA, t.GroundB, t.AmbientSky, t.AmbientGround, t.Sun, t.PropTrunk })
                Assert.Equal(1f, c.A);
        }
        Assert.Equal(new[] { 4, 3, 4, 3, 3, 3 }, Theme.All.Select(t => t.Decos.Length));
        // Comparing the whole list of indices also proves that no other theme has the property.
        Assert.Equal(new[] { 5 }, Indices(t => !t.Unicorns));
        Assert.Equal(new[] { 1 }, Indices(t => !t.River));
        Assert.Equal(new[] { 4 }, Indices(t => t.GlowBalloons));
        Assert.Equal(new[] { 4, 5 }, Indices(t => t.WaterGlow));
        Assert.Equal(new[] { 0, 1 }, Indices(t => t.Lilies));
        Assert.Equal(new[] { 0, 2, 3 }, Indices(t => t.Rainbow));
        Assert.Equal(new[] { 1.25f, 1.35f, 1.1f, 1.25f, 0.95f, 1.15f }, Theme.All.Select(t => t.SunIntensity));
    }

    [Fact]
    public void Themes_keep_constructor_defaults_where_the_table_says_default()
    {
        // A theme made without the table shows the bare defaults: river and unicorns are on, the
        // other extras are off.
        var fresh = new Theme();
        Assert.Equal(new Color(0, 0, 0, 0), fresh.SkyTop);
        Assert.Empty(fresh.Props);
        Assert.True(fresh.River && fresh.Unicorns);
        Assert.False(fresh.Rainbow || fresh.Lilies || fresh.WaterGlow || fresh.GlowBalloons);
        Assert.Equal(new Color(1, 0.95f, 0.86f, 1), Theme.All[0].Sun);
        Assert.Equal(new Color(1, 0.95f, 0.86f, 1), Theme.All[3].Sun);
        Assert.Equal(Color.White, Theme.All[2].Pole);
        Assert.Equal(new Color(0.3f, 0.75f, 0.3f, 1), Theme.All[5].DecoGrass);
        Assert.Equal(new Color(0.31f, 0.76f, 0.97f, 1), Theme.All[0].Water);
        Assert.Equal(new Color(0.91f, 0.85f, 0.65f, 1), Theme.All[0].Bank);
    }

    [Fact]
    public void Glowing_colours_keep_values_above_one()
    {
        // A hex pair reaches 1 at most (FF / 255), so channels such as 2.6 need another source and
        // must not be clamped on the way.
        var night = Theme.All[4];
        Assert.Equal(new Color(0.1f, 2.2f, 2.6f, 1), night.PropA);
        Assert.Equal(night.PropA, night.Flags[0]);
        Assert.Equal(new Color(3f, 1.05f, 0.15f, 1), Theme.All[5].Water);
        Assert.Equal(new Color(3f, 1.1f, 0.2f, 1), Theme.All[5].PropAccent);
    }

    [Fact]
    public void Meadow_decorations_favour_flowers_two_to_one()
    {
        var decos = Theme.All[0].Decos;
        // Flowers stand twice in a list of four, so an even pick from it gives them half the time.
        Assert.Equal(2, decos.Count(d => d == DecoKind.Flowers));
        Assert.Equal(1, decos.Count(d => d == DecoKind.Bush));
        Assert.Equal(1, decos.Count(d => d == DecoKind.Tuft));
    }

    /// <summary>
    /// Returns the positions, in ascending order, of the themes that satisfy the condition.
    /// </summary>
    private static int[] Indices(Func<Theme, bool> pick) =>
        Enumerable.Range(0, Theme.All.Count).Where(i => pick(Theme.All[i])).ToArray();
}
