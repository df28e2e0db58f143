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
