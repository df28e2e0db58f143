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
    public void OutlineDrawsRecolouredRingCopiesUnderTheText()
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
        Assert.Equal(plain.Count * 13, mesh.Count);
        // The original comes last, unmoved.
        Assert.Equal(plain.Select(v => v.Position), mesh.Skip(plain.Count * 12).Select(v => v.Position));
        // Copy k is moved by distance in direction 2πk/12 and takes the outline colour with the text's alpha.
        var copy3 = mesh[plain.Count * 3];
        Assert.Equal(plain[0].Position.X, copy3.Position.X, 3);
        Assert.Equal(plain[0].Position.Y + 4f, copy3.Position.Y, 3);
        Assert.Equal(new Color32(255, 0, 0, 128), copy3.Color);

        outline.Enabled = false;
        Assert.Equal(plain.Count, text.BuildMesh().Count);
    }

    private Text OutlinedLabel(string value, Color textColor, Color outline, float distance, out List<UIVertex> plain)
    {
        var rt = Element(Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1000));
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 40;
        text.Color = textColor;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        plain = text.BuildMesh().ToList();
        rt.SceneObject.AddComponent<RadialOutline>().Set(outline, distance);
        return text;
    }

    [Theory]
    // distance -> copies around the ring; every copy is moved by exactly the distance, at angle 2πk / copies
    [InlineData(1f, 8)]
    [InlineData(2.5f, 8)]
    [InlineData(2.51f, 12)]
    [InlineData(5.5f, 12)]
    [InlineData(8f, 16)]
    public void OutlineMeshHasOneRingCopyPerStep(float distance, int copies)
    {
        var text = OutlinedLabel("ŞEKER", Color.White, Color.Black, distance, out var plain);
        var mesh = text.BuildMesh();
        int n = plain.Count;
        Assert.Equal(n * (copies + 1), mesh.Count);
        for (int k = 0; k < copies; k++)
        {
            float angle = 2f * MathF.PI * k / copies;
            for (int i = 0; i < n; i += 7)
            {
                var moved = mesh[k * n + i].Position - plain[i].Position;
                Assert.Equal(MathF.Cos(angle) * distance, moved.X, 3);
                Assert.Equal(MathF.Sin(angle) * distance, moved.Y, 3);
                Assert.Equal(0f, moved.Z);
                Assert.Equal(plain[i].UV, mesh[k * n + i].UV);
            }
        }
    }

    [Theory]
    // text alpha, outline colour (0..255) -> copy colour: the outline's RGB, alpha text × outline ÷ 255 (integer division)
    [InlineData(255, 10, 20, 30, 255, 10, 20, 30, 255)]
    [InlineData(200, 255, 0, 0, 128, 255, 0, 0, 100)]
    [InlineData(128, 0, 0, 0, 217, 0, 0, 0, 108)]
    [InlineData(255, 206, 89, 6, 0, 206, 89, 6, 0)]
    public void OutlineCopiesTakeTheOutlineColourAndScaleItsAlpha(int textA, int r, int g, int b, int a, int er, int eg, int eb, int ea)
    {
        var text = OutlinedLabel("Aİ", new Color(0.2f, 0.4f, 0.6f, textA / 255f), new Color(r / 255f, g / 255f, b / 255f, a / 255f), 3f, out var plain);
        var mesh = text.BuildMesh();
        int n = plain.Count;
        Assert.All(mesh.Take(n * 12), v => Assert.Equal(new Color32((byte)er, (byte)eg, (byte)eb, (byte)ea), v.Color));
        Assert.Equal(plain.Select(v => v.Color), mesh.Skip(n * 12).Select(v => v.Color));
    }

    [Theory]
    // glyphs (6 vertices each), distance -> copies after the cap
    [InlineData(600, 6f, 16)]    // 3,600 × 17 = 61,200: under the cap, all 16 copies
    [InlineData(700, 6f, 8)]     // 4,200 × 17 = 71,400 is over: halved to 8
    [InlineData(1500, 2f, 4)]    // 9,000 × 9 = 81,000 is over: halved to 4
    public void OutlineOfALongTextStaysUnderTheVertexCap(int glyphs, float distance, int copies)
    {
        var text = OutlinedLabel(new string('W', glyphs), Color.White, Color.Black, distance, out var plain);
        var mesh = text.BuildMesh();
        Assert.Equal(glyphs * 6, plain.Count);
        Assert.Equal(plain.Count * (copies + 1), mesh.Count);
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
