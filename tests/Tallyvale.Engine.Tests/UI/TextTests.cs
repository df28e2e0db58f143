/*
 * Covers rich-text parsing, text layout and font metrics. Parser tests call RichText directly and
 * look at the resulting characters, with their style and position in the source. Layout tests
 * create a Text under the inherited Root through Label and read FontSizeUsed, VisibleLineCount or
 * BuildMesh straight after setting properties, without stepping the host, so these members have to
 * reflect the current settings on demand. Two tests also use a system font and check less, or
 * nothing, where it isn't installed.
 */
using System.Numerics;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;

namespace Tallyvale.Engine.Tests.UI;

public class TextTests : UITest
{
    /// <summary>
    /// Parses with tags enabled and white as the base colour, so a character outside any colour tag
    /// comes out white.
    /// </summary>
    private static List<TextChar> Parse(string s)
    {
        var list = new List<TextChar>();
        RichText.Parse(s, true, Color32.White, list);
        return list;
    }

    /// <summary>
    /// Each pair gives a source and what stays visible. An opening tag without an end is still
    /// removed, and so are tags closed in crossed order, as in the b and i case. An unknown name, a
    /// bad value or a closing tag with no opening leaves the characters in the text. Colours need 6
    /// or 8 hex digits, so #F00 and the seven-digit form are kept as text, as are sizes of zero or
    /// below.
    /// </summary>
    [Theory]
    [InlineData("<b>ab</b>c", "abc")]
    [InlineData("<color=#FF0000>red</color>", "red")]
    [InlineData("<size=20><color=#00FF0080>x</color>y</size>z", "xyz")]
    [InlineData("<colour=#FF0000>x", "<colour=#FF0000>x")]
    [InlineData("a</b>c", "a</b>c")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>")]
    [InlineData("2 < 3 > 1", "2 < 3 > 1")]
    [InlineData("<b><i>x</b>y</i>", "xy")]
    [InlineData("<b>open to the end", "open to the end")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x</color>")]
    [InlineData("<color=#F00>x</color>", "<color=#F00>x</color>")]
    [InlineData("<color=#FF00000>x</color>", "<color=#FF00000>x</color>")]
    [InlineData("<size=0>x</size>", "<size=0>x</size>")]
    [InlineData("<size=-4>x</size>", "<size=-4>x</size>")]
    [InlineData("<b=1>x</b>", "<b=1>x</b>")]
    [InlineData("a <b", "a <b")]
    [InlineData("<>x", "<>x")]
    public void TagsAreReadAndWhatIsNotATagStays(string source, string visible)
    {
        Assert.Equal(visible, RichText.Strip(source));
    }

    [Fact]
    public void NestedTagsStyleEachCharacter()
    {
        var c = Parse("<size=20><color=#00FF0080>x<b>y</b></color>z</size>w");
        // The last hex pair is alpha: 80 hex is 128.
        Assert.Equal(new Color32(0, 255, 0, 128), c[0].Color);
        Assert.Equal(20f, c[0].Size);
        Assert.False(c[0].Bold);
        Assert.True(c[1].Bold);
        Assert.Equal(new Color32(0, 255, 0, 128), c[1].Color);
        Assert.Equal(Color32.White, c[2].Color);
        Assert.Equal(20f, c[2].Size);
        Assert.Equal(0f, c[3].Size);
        // Indexes count from the start of the source, tags included. The size tag takes 9
        // characters and the colour tag 17, so x is at 26; three more for the bold tag put y at
        // 30. The two closing tags, 4 and 8 long, put z at 43, and the 7 of the closing size tag
        // put w at 51.
        Assert.Equal(new[] { 26, 30, 43, 51 }, c.Select(x => x.SourceIndex));
    }

    [Theory]
    // source, index of a visible character -> its bold flag, colour (#RRGGBBAA) and size (0 = the text's own)
    [InlineData("<color=#FF000080>a</color>", 0, false, "#FF000080", 0f)]
    [InlineData("<color=#00FF00>a", 0, false, "#00FF00FF", 0f)]
    [InlineData("<color=#0000FF>a<color=#FF0000>b</color>c</color>", 1, false, "#FF0000FF", 0f)]
    [InlineData("<color=#0000FF>a<color=#FF0000>b</color>c</color>", 2, false, "#0000FFFF", 0f)]
    [InlineData("<size=20>a<size=30>b</size>c</size>d", 1, false, "#FFFFFFFF", 30f)]
    [InlineData("<size=20>a<size=30>b</size>c</size>d", 2, false, "#FFFFFFFF", 20f)]
    [InlineData("<size=20>a<size=30>b</size>c</size>d", 3, false, "#FFFFFFFF", 0f)]
    [InlineData("<b>a<b>b</b>c</b>d", 2, true, "#FFFFFFFF", 0f)]
    [InlineData("<b>a<b>b</b>c</b>d", 3, false, "#FFFFFFFF", 0f)]
    [InlineData("<b><color=#102030>a</b>b</color>", 1, false, "#102030FF", 0f)]
    [InlineData("<size=12.5>a</size>", 0, false, "#FFFFFFFF", 12.5f)]
    [InlineData("<color=\"#FF0000\">a</color>", 0, false, "#FF0000FF", 0f)]
    public void NestingOfOneKindRestoresTheOuterStyle(string source, int index, bool bold, string color, float size)
    {
        // Tags produce no entries, so the index counts visible characters only. With blue around a
        // and c and red around b, index 1 is b in red and index 2 is c, back in blue. In the
        // crossed case, closing bold after a leaves the colour on b.
        var c = Parse(source);
        Assert.True(Color.TryParseHex(color, out var expected));
        Assert.Equal(bold, c[index].Bold);
        Assert.Equal(Color32.FromColor(expected), c[index].Color);
        Assert.Equal(size, c[index].Size);
    }

    [Fact]
    public void RichTextOffShowsTheTagsAsWritten()
    {
        var list = new List<TextChar>();
        RichText.Parse("<b>x</b>", false, Color32.White, list);
        Assert.Equal("<b>x</b>", string.Concat(list.Select(c => (char)c.Codepoint)));
        Assert.All(list, c => Assert.False(c.Bold));
    }

    /// <summary>
    /// Puts a box of the given size at the centre of Root. Mesh positions are measured from the box
    /// centre, so a 300 wide box spans -150 to 150 in the tests below.
    /// </summary>
    private Text Label(string text, Vector2 box, int size = 40)
    {
        var rt = Element(Root, new Vector2(0.5f, 0.5f), Vector2.Zero, box, "Label");
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        return t;
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var t = Label("12 × 12 + 7 = ?", new Vector2(420, 118), 70);
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 32;
        t.ResizeTextMaxSize = 70;
        t.Alignment = TextAnchor.MiddleCenter;
        int used = t.FontSizeUsed;
        Assert.InRange(used, 32, 70);
        // One size more would not fit: either too wide on its lines or too tall.
        var probe = Label(t.Value, new Vector2(420, 118), used + 1);
        probe.Alignment = TextAnchor.MiddleCenter;
        // Evaluation order matters: the truncated line count is read first, then CountLines
        // switches the probe to overflow for the full count. Fewer truncated lines mean the text
        // is too tall; otherwise its mesh must be wider than the box, with half a unit of
        // tolerance. The sample has to be limited by the box, since with 70 in use the probe at 71
        // must fail too.
        Assert.True(probe.VisibleLineCount < CountLines(probe) || MaxWidth(probe) > 420 + 0.5f);
        var mesh = t.BuildMesh();
        // Half of the 118 high box is 59, plus half a unit of tolerance.
        Assert.All(mesh, v => Assert.InRange(v.Position.Y, -59.5f, 59.5f));

        // A short text grows to the largest size.
        t.Value = "7";
        Assert.Equal(70, t.FontSizeUsed);
        // An impossible box keeps the smallest.
        t.Value = string.Join(' ', Enumerable.Repeat("uzun", 60));
        Assert.Equal(32, t.FontSizeUsed);
    }

    /// <summary>
    /// Counts the lines as if height were unlimited. It leaves the text on Truncate whatever the
    /// mode was before, so use it only on texts meant to truncate.
    /// </summary>
    private static int CountLines(Text t) { t.VerticalOverflow = VerticalWrapMode.Overflow; int n = t.VisibleLineCount; t.VerticalOverflow = VerticalWrapMode.Truncate; return n; }
    /// <summary>
    /// An empty mesh gives 0, because Max and Min throw on an empty sequence of floats.
    /// </summary>
    private static float MaxWidth(Text t) { var m = t.BuildMesh(); return m.Count == 0 ? 0 : m.Max(v => v.Position.X) - m.Min(v => v.Position.X); }

    [Fact]
    public void WrappingKeepsLinesInsideAndTruncationDropsWhatDoesNotFit()
    {
        var t = Label("bir iki üç dört beş altı yedi sekiz dokuz on", new Vector2(300, 1000), 40);
        var mesh = t.BuildMesh();
        Assert.InRange(mesh.Min(v => v.Position.X), -150f, 150f);
        Assert.InRange(mesh.Max(v => v.Position.X), -150f, 150.5f);
        // The box is 1000 high, so this is taken as the full wrapped line count, the reference for
        // the checks below.
        int lines = t.VisibleLineCount;
        Assert.True(lines > 1);

        t.RectTransform.SizeDelta = new Vector2(300, 100);
        // The upper bound of lines - 1 proves that at least one line was dropped in the lower box;
        // the lower bound proves that some text remains.
        Assert.InRange(t.VisibleLineCount, 1, lines - 1);
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(lines, t.VisibleLineCount);

        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, t.VisibleLineCount);
        // Without wrapping, the single line runs past the right edge at 150.
        Assert.True(t.BuildMesh().Max(v => v.Position.X) > 150);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -1, 1)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    [InlineData(TextAnchor.LowerRight, 1, -1)]
    public void AlignmentPlacesTheBlock(TextAnchor anchor, int hx, int vy)
    {
        var t = Label("Aa", new Vector2(400, 200), 40);
        t.Alignment = anchor;
        var m = t.BuildMesh();
        float cx = (m.Min(v => v.Position.X) + m.Max(v => v.Position.X)) / 2;
        // The 400 by 200 box has edges at ±200 and ±100. Each band reaches inward from the edge
        // because glyphs may stop short of it. A vy of 0 is not checked, so the centred case tests
        // only the horizontal position.
        if (hx < 0) Assert.InRange(m.Min(v => v.Position.X), -200f, -190f);
        if (hx == 0) Assert.InRange(cx, -10f, 10f);
        if (hx > 0) Assert.InRange(m.Max(v => v.Position.X), 180f, 200f);
        if (vy > 0) Assert.InRange(m.Max(v => v.Position.Y), 60f, 100f);
        if (vy < 0) Assert.InRange(m.Min(v => v.Position.Y), -100f, -80f);
    }

    [Fact]
    public void RichColourAndSizeReachTheVertices()
    {
        var t = Label("a<color=#FF000080><size=80>b</size></color>", new Vector2(400, 200), 40);
        t.Color = Color.White;
        var m = t.BuildMesh();
        // Each glyph takes 6 vertices, so a owns 0 to 5 and b owns 6 to 11.
        Assert.Equal(12, m.Count);
        Assert.Equal(new Color32(255, 255, 255, 255), m[0].Color);
        Assert.Equal(new Color32(255, 0, 0, 128), m[6].Color);
        float hA = m.Take(6).Max(v => v.Position.Y) - m.Take(6).Min(v => v.Position.Y);
        float hB = m.Skip(6).Max(v => v.Position.Y) - m.Skip(6).Min(v => v.Position.Y);
        // Size 80 against 40 gives 2. This counts on a and b having equally tall quads at the same
        // size in the font in use.
        Assert.Equal(2f, hB / hA, 3);
    }

    [Fact]
    public void MissingGlyphsNeverFail()
    {
        // One code point is in a private use area beyond 16 bits, stored as a surrogate pair, and
        // the other is unassigned, so fonts aren't expected to have glyphs for them.
        var t = Label("a\U0010FFFD\u0378b", new Vector2(400, 200), 40);
        Assert.NotEmpty(t.BuildMesh());
        var dejavu = Font.FromSystem("DejaVu Sans");
        // Without the system font the test ends here and passes on the built-in face alone.
        if (dejavu is null) return;
        t.Font = dejavu;
        Assert.NotEmpty(t.BuildMesh());
    }

    [Fact]
    public void TrueTypeMetricsCoverTheGamesLetters()
    {
        var font = Font.FromSystem("DejaVu Sans");
        if (font is null) return; // no system font on this machine: the built-in face is used instead
        // The letters all fit in one char each, so no surrogate pairs need joining. The space is
        // exempt from the check.
        foreach (char c in "ŞEKER DİYARI şğüöçıİ ÁÉÍÑÓÚ ¿¡ × ÷ ²")
            Assert.True(c == ' ' || font.HasCharacter(c), $"missing {c}");
        Assert.False(font.HasCharacter(0x10FFFD));
        var w = font.GetGlyph('W');
        var i = font.GetGlyph('i');
        Assert.True(w.Advance > i.Advance);
        Assert.True(w.HasImage && w.Quad.Height > 0.5f);
        Assert.InRange(font.Ascent, 0.6f, 1.2f);
        Assert.True(font.Descent < 0);
        Assert.NotNull(font.Bold);
        // The bold face must be a distinct, wider one; returning the regular face as its own bold
        // would fail here.
        Assert.True(font.Bold!.GetGlyph('W').Advance > w.Advance);
    }
}
