using System.Numerics;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;

namespace Tallyvale.Engine.Tests.UI;

public class MeshEffectTests : UITest
{
    [Theory]
    [InlineData(100, 2f, 8)]
    [InlineData(100, 2.5f, 8)]
    [InlineData(100, 3f, 12)]
    [InlineData(100, 5.5f, 12)]
    [InlineData(100, 6f, 16)]
    [InlineData(5000, 6f, 8)]
    [InlineData(9000, 6f, 4)]
    [InlineData(5000, 2f, 8)]
    [InlineData(7500, 2f, 4)]
    [InlineData(20000, 6f, 2)]
    [InlineData(70000, 6f, 0)]
    public void OutlineCopiesShrinkToStayUnderTheVertexLimit(int vertices, float distance, int copies)
    {
        int c = RadialOutline.CopyCount(vertices, distance);
        Assert.Equal(copies, c);
        if (vertices * 1 <= RadialOutline.VertexLimit) Assert.True(vertices * (c + 1) <= RadialOutline.VertexLimit);
    }

    [Fact]
    public void OutlineOfATextIsOneGrownRingQuadPerGlyphUnderTheText()
    {
        var rt = Element(Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 200));
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = "ŞEKER DİYARI";
        text.FontSize = 60;
        text.Color = new Color(1, 1, 1, 0.5f);
        var plain = text.BuildMesh().ToList();
        var outline = rt.SceneObject.AddComponent<RadialOutline>();
        outline.Set(new Color(1, 0, 0, 1), 4f);
        var mesh = text.BuildMesh();
        Assert.Equal(plain.Count * 2, mesh.Count);
        // The original comes last, unchanged and not a ring.
        Assert.Equal(plain, mesh.Skip(plain.Count));
        Assert.All(mesh.Skip(plain.Count), v => Assert.False(v.IsRing));
        // Each ring quad is its glyph grown by the distance, in the outline colour with the text's alpha, standing for 12 copies.
        for (int i = 0; i < plain.Count; i += 6)
        {
            var ring = mesh.Skip(i).Take(6).ToList();
            Assert.All(ring, v => Assert.Equal(12f, v.Ring.W));
            Assert.All(ring, v => Assert.Equal(new Color32(255, 0, 0, 128), v.Color));
            Assert.Equal(plain.Skip(i).Take(6).Min(v => v.Position.X) - 4f, ring.Min(v => v.Position.X), 3);
            Assert.Equal(plain.Skip(i).Take(6).Max(v => v.Position.Y) + 4f, ring.Max(v => v.Position.Y), 3);
        }

        outline.Enabled = false;
        Assert.Equal(plain.Count, text.BuildMesh().Count);
    }

    private Text OutlinedLabel(string value, Color textColor, Color outline, float distance, out List<UIVertex> plain, FontStyle style = FontStyle.Normal)
    {
        var rt = Element(Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1000));
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 40;
        text.Color = textColor;
        text.FontStyle = style;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        plain = text.BuildMesh().ToList();
        rt.SceneObject.AddComponent<RadialOutline>().Set(outline, distance);
        return text;
    }

    [Theory]
    // distance -> copies the ring stands for; the ring covers, point for point, what those copies drawn over each other cover
    [InlineData(1f, 8, FontStyle.Normal)]
    [InlineData(2.5f, 8, FontStyle.Bold)]
    [InlineData(2.51f, 12, FontStyle.Normal)]
    [InlineData(5.5f, 12, FontStyle.Italic)]
    [InlineData(8f, 16, FontStyle.BoldAndItalic)]
    public void OutlineRingCoversWhatItsCopiesWouldCover(float distance, int copies, FontStyle style)
    {
        // an atlas with each glyph in its own cell, rows counted downwards as a rasterised atlas has them
        var font = FontLibrary.Current.Builtin;
        string letters = "ŞEK";
        for (int i = 0; i < letters.Length; i++)
            font.SetAtlasGlyph(letters[i], null, new Rect(0.05f, -0.1f, 0.5f, 0.8f), new Vector2(0.25f * i + 0.01f, 0.3f), new Vector2(0.25f * i + 0.2f, 0.02f));
        font.AtlasChanged();
        var text = OutlinedLabel("ŞEK", new Color(1, 1, 1, 0.8f), new Color(0, 0, 0, 0.6f), distance, out var plain, style);
        var mesh = text.BuildMesh();
        int n = plain.Count;
        Assert.Equal(2 * n, mesh.Count);
        var rings = mesh.Take(n).ToList();
        Assert.All(rings, v => Assert.Equal(copies, v.Ring.W));
        float x0 = plain.Min(v => v.Position.X) - distance - 1, x1 = plain.Max(v => v.Position.X) + distance + 1;
        float y0 = plain.Min(v => v.Position.Y) - distance - 1, y1 = plain.Max(v => v.Position.Y) + distance + 1;
        int compared = 0;
        for (float y = y0 + 0.1234f; y <= y1; y += 0.7321f)
            for (float x = x0 + 0.0577f; x <= x1; x += 0.6180f)
            {
                var p = new Vector2(x, y);
                float expected = CopiesCover(plain, p, distance, copies, 0.6f, 1e-4f);
                float actual = RingsCover(rings, p);
                // a copy's edge through the point may count either way, as a rasteriser's fill rule decides
                float loose = CopiesCover(plain, p, distance, copies, 0.6f, -1e-4f);
                Assert.InRange(actual, MathF.Min(expected, loose) - 2e-3f, MathF.Max(expected, loose) + 2e-3f);
                if (expected > 0) compared++;
            }
        Assert.True(compared > 100);
    }

    // A texture that is nowhere uniform, so a ring reading the wrong place shows.
    private static float Alpha(Vector2 uv) => 0.5f + 0.5f * MathF.Sin(uv.X * 157f) * MathF.Cos(uv.Y * 211f);

    /// <summary>Alpha of copies of the plain triangles moved around the circle, each drawn over the ones before.</summary>
    private static float CopiesCover(List<UIVertex> plain, Vector2 p, float distance, int copies, float outlineAlpha, float edge)
    {
        float clear = 1f;
        for (int k = 0; k < copies; k++)
        {
            float angle = 2f * MathF.PI * k / copies;
            var q = p - new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
            for (int i = 0; i < plain.Count; i += 3)
                if (Inside(plain, i, q, edge, out var uv, out float a)) clear *= 1f - Alpha(uv) * a * outlineAlpha;
        }
        return 1f - clear;
    }

    /// <summary>The same, as a renderer fills the ring triangles: taps around the ring, reading only inside the region.</summary>
    private static float RingsCover(List<UIVertex> rings, Vector2 p)
    {
        float clear = 1f;
        for (int i = 0; i < rings.Count; i += 6)
        {
            // one fragment per quad: the two triangles share their diagonal
            if (!Inside(rings, i, p, -1e-6f, out var uv, out float a) && !Inside(rings, i + 3, p, -1e-6f, out uv, out a)) continue;
            var r = rings[i].Ring;
            var region = rings[i].RingRegion;
            for (int k = 0; k < (int)r.W; k++)
            {
                float angle = 2f * MathF.PI * k / r.W;
                float c = MathF.Cos(angle), s = MathF.Sin(angle);
                var t = uv - new Vector2(r.X * c + r.Y * s, r.Z * s);
                if (t.X < region.X || t.Y < region.Y || t.X > region.Z || t.Y > region.W) continue;
                clear *= 1f - Alpha(t) * a;
            }
        }
        return 1f - clear;
    }

    /// <summary>Whether p lies in triangle i, at least edge inside its edges (in barycentric terms), with its texture coordinate and alpha there.</summary>
    private static bool Inside(List<UIVertex> t, int i, Vector2 p, float edge, out Vector2 uv, out float alpha)
    {
        uv = default; alpha = 0;
        Vector2 a = Xy(t[i]), b = Xy(t[i + 1]), c = Xy(t[i + 2]);
        float det = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        if (MathF.Abs(det) < 1e-9f) return false;
        float l1 = ((p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y)) / det;
        float l2 = ((b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y)) / det;
        float l0 = 1 - l1 - l2;
        if (l0 < edge || l1 < edge || l2 < edge) return false;
        uv = t[i].UV * l0 + t[i + 1].UV * l1 + t[i + 2].UV * l2;
        alpha = (t[i].Color.A * l0 + t[i + 1].Color.A * l1 + t[i + 2].Color.A * l2) / 255f;
        return true;
    }

    private static Vector2 Xy(UIVertex v) => new(v.Position.X, v.Position.Y);

    [Theory]
    // text alpha, outline colour (0..255) -> ring colour: the outline's RGB, alpha text × outline ÷ 255 (integer division)
    [InlineData(255, 10, 20, 30, 255, 10, 20, 30, 255)]
    [InlineData(200, 255, 0, 0, 128, 255, 0, 0, 100)]
    [InlineData(128, 0, 0, 0, 217, 0, 0, 0, 108)]
    [InlineData(255, 206, 89, 6, 0, 206, 89, 6, 0)]
    public void OutlineRingTakesTheOutlineColourAndScalesItsAlpha(int textA, int r, int g, int b, int a, int er, int eg, int eb, int ea)
    {
        var text = OutlinedLabel("Aİ", new Color(0.2f, 0.4f, 0.6f, textA / 255f), new Color(r / 255f, g / 255f, b / 255f, a / 255f), 3f, out var plain);
        var mesh = text.BuildMesh();
        int n = plain.Count;
        Assert.All(mesh.Take(n), v => Assert.Equal(new Color32((byte)er, (byte)eg, (byte)eb, (byte)ea), v.Color));
        Assert.Equal(plain.Select(v => v.Color), mesh.Skip(n).Select(v => v.Color));
    }

    [Fact]
    public void OutlineOfAMeshThatIsNotQuadsIsDrawnAsCopies()
    {
        var img = ImageAt(Root, Vector2.Zero, new Vector2(100, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.3f;
        var plain = img.BuildMesh().ToList();
        img.SceneObject.AddComponent<RadialOutline>().Set(Color.Black, 3f);
        var mesh = img.BuildMesh();
        Assert.Equal(plain.Count * 13, mesh.Count);
        Assert.DoesNotContain(mesh, v => v.IsRing);
        // copy 3 of 12 is moved straight up by the distance
        Assert.Equal(plain[0].Position.Y + 3f, mesh[plain.Count * 3].Position.Y, 3);
    }

    [Theory]
    // glyphs (6 vertices each), distance -> vertices: a ring quad per glyph while twice the text fits, else copies cut to fit
    [InlineData(600, 6f, 2)]
    [InlineData(5000, 6f, 2)]
    [InlineData(6000, 2f, 1)]   // 36,000 × 2 is over the cap and no copy fits either: the text alone
    public void OutlineOfALongTextStaysUnderTheVertexCap(int glyphs, float distance, int factor)
    {
        var text = OutlinedLabel(new string('W', glyphs), Color.White, Color.Black, distance, out var plain);
        var mesh = text.BuildMesh();
        Assert.Equal(glyphs * 6, plain.Count);
        Assert.Equal(plain.Count * factor, mesh.Count);
        Assert.True(mesh.Count <= RadialOutline.VertexLimit);
    }

    [Fact]
    public void OutlineOfZeroDistanceOrOnAnEmptyTextAddsNothing()
    {
        var text = OutlinedLabel("abc", Color.White, Color.Black, 0f, out var plain);
        Assert.Equal(plain.Count, text.BuildMesh().Count);
        text.GetComponent<RadialOutline>()!.Distance = -2f;
        Assert.Equal(plain.Count, text.BuildMesh().Count);
        text.GetComponent<RadialOutline>()!.Distance = 4f;
        text.Value = "";
        Assert.Empty(text.BuildMesh());
    }

    [Fact]
    public void ShadowAndFourWayOutlineAddOffsetCopies()
    {
        var img = ImageAt(Root, Vector2.Zero, new Vector2(100, 100));
        var shadow = img.SceneObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0, -10);
        shadow.EffectColor = new Color(0, 0, 0.1f, 0.25f);
        var mesh = img.BuildMesh();
        Assert.Equal(12, mesh.Count);
        Assert.Equal(-60f, mesh.Take(6).Min(v => v.Position.Y), 3);
        Assert.Equal(new Color32(0, 0, 26, 64), mesh[0].Color);
        img.SceneObject.AddComponent<Outline>().EffectDistance = new Vector2(2, -2);
        // Effects run in component order: the outline copies the shadowed stream.
        Assert.Equal(12 * 5, img.BuildMesh().Count);
    }
}
