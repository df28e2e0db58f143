/*
 * Checks the real fonts and sprites instead of the bare resources other interface tests run with.
 * Font files are read straight from the output folder and asked for each character the game needs,
 * while sprites go through Art so that the lookup by name is tested as well. The expected
 * characters and many of the art names are derived from the strings table and the skin lists, so
 * new texts and skins are covered without editing the tests.
 */
using System.Text;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.Widgets;

namespace Tallyvale.Tests.UI;

/// <summary>The shipped fonts and interface art: every letter the game writes is in its fonts, every piece of art loads.</summary>
public class ShippedArtTests() : UITest(shippedArt: true)
{
    /// <summary>
    /// Resolves against the output folder directly, bypassing the resource loader and its roots.
    /// </summary>
    private static string Shipped(string path) => Path.Combine(AppContext.BaseDirectory, "Resources", path);

    public static TheoryData<string> FontFiles => new()
    {
        "Fonts/Baloo2-ExtraBold.ttf",
        "Fonts/Baloo2-SemiBold.ttf",
        "Tallyvale/Fonts/LuckiestGuy-Regular.ttf",
    };

    /// <summary>Both alphabets in both cases, the operators of the questions and every character of the strings table.</summary>
    private static IEnumerable<int> NeededCharacters()
    {
        // A fixed minimum, so these characters stay required even when no text in the table uses
        // them.
        const string letters = "ABCÇDEFGĞHIİJKLMNÑOÖPQRSŞTUÜVWXYZabcçdefgğhıijklmnñoöpqrsştuüvwxyzÁÉÍÓÚáéíóúü¿¡0123456789×÷−+=?!.,:%…_";
        string table = File.ReadAllText(Shipped("Tallyvale/Localization/strings.tsv"));
        var all = new HashSet<int>();
        // Runes rather than chars, so a character outside the basic plane counts as one code point
        // and not as two surrogate halves. The whole file is scanned, keys and comment lines
        // included.
        foreach (var rune in (letters + table).EnumerateRunes())
            if (!Rune.IsControl(rune) && !Rune.IsWhiteSpace(rune)) all.Add(rune.Value);
        return all.Order();
    }

    [Theory]
    [MemberData(nameof(FontFiles))]
    public void Every_font_writes_every_letter_the_game_shows(string file)
    {
        var font = Font.FromTrueType(File.ReadAllBytes(Shipped(file)), file);
        Assert.NotNull(font);
        // Gathers the missing characters first, so one failure names them all for that font.
        var missing = NeededCharacters().Where(c => !font!.HasCharacter(c)).Select(c => char.ConvertFromUtf32(c)).ToList();
        Assert.True(missing.Count == 0, $"{file} lacks: {string.Join(" ", missing)}");
    }

    [Theory]
    [InlineData("Fonts/OFL.txt", "SIL Open Font License, Version 1.1")]
    [InlineData("Tallyvale/Fonts/LICENSE.txt", "Apache License")]
    public void Every_font_folder_carries_its_licence(string file, string words) =>
        Assert.Contains(words, File.ReadAllText(Shipped(file)));

    [Fact]
    public void The_interface_uses_the_shipped_fonts()
    {
        Assert.Equal(Art.DisplayFontPath, UIFonts.Display.Name);
        Assert.Equal(UIFonts.BodyFontPath, UIFonts.Body.Name);
        // A label of normal style must come out with the body font's tighter line spacing of 0.85.
        var body = UIFactory.Label(SceneObject.CreateUI("Root").RectTransform!, "x", 30, Color.White, style: FontStyle.Normal);
        Assert.Equal(0.85f, body.LineSpacing);
    }

    public static TheoryData<string> ArtNames()
    {
        var names = new TheoryData<string>
        {
            "coin", "shield", "slow", "gift", "chest", "glow", "sparkle", "pip_on", "pip_off", "k_star", "k_trophy",
            "k_shoppingCart", "k_pause", "flag_en", "flag_tr", "flag_es",
            "hc/ic_close", "hc/ic_crown", "hc/ic_home", "hc/ic_leaderboard", "hc/ic_retry", "hc/ic_star", "hc/ic_star_small",
        };
        // Each skin needs a button and a box, and each card skin a panel whose file name is the
        // enum name in lower case.
        foreach (var (skin, _) in UISkins.Skins) { names.Add("hc/btn_" + skin); names.Add("hc/box_" + skin); }
        foreach (var card in Enum.GetValues<CardSkin>()) names.Add("hc/panel_" + card.ToString().ToLowerInvariant());
        return names;
    }

    [Theory]
    [MemberData(nameof(ArtNames))]
    public void Every_piece_of_art_the_interface_asks_for_is_shipped(string name)
    {
        var sprite = Art.Get(name);
        Assert.NotNull(sprite);
        Assert.True(sprite!.Rect.Width >= 64 && sprite.Rect.Height >= 64, $"{name} is {sprite.Rect.Width}×{sprite.Rect.Height}");
        // skins and cards stretch their middle and keep their rounded corners
        bool sliced = name.StartsWith("hc/btn_", StringComparison.Ordinal) || name.StartsWith("hc/box_", StringComparison.Ordinal)
            || name.StartsWith("hc/panel_", StringComparison.Ordinal);
        // Only the X and Y borders are measured for stretched art. Everything else must have no
        // border at all, so an icon is never sliced.
        if (sliced) Assert.True(sprite.Border.X > 30 && sprite.Border.Y > 30, $"{name} border {sprite.Border}");
        else Assert.Equal(System.Numerics.Vector4.Zero, sprite.Border);
    }

    [Fact]
    public void Used_and_unused_boost_pips_look_different()
    {
        // These compare references: each pair must be two separate sprites, and the lit pip must
        // not be the factory's plain circle.
        Assert.NotSame(Art.PipOn, Art.PipOff);
        Assert.NotSame(SpriteFactory.Circle, Art.PipOn);
        Assert.NotSame(Art.Gift, Art.Chest);
    }
}
