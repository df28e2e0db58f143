/*
 * Checks where UI rectangles end up: anchors, pivots and offsets first, then canvas scaling, and
 * last the vertices that reach the canvas batches. Tests place elements under Root, the canvas
 * rectangle, and compare results with numbers worked out by hand. Scaling and batches are read
 * after Host.Step, while the stretching test reads Rect straight after a change.
 */
using System.Numerics;
using Tallyvale.Engine.UI;

namespace Tallyvale.Engine.Tests.UI;

public class LayoutTests : UITest
{
    /// <summary>
    /// First row: the anchor (0, 1) is the point (0, 1920); adding (205, -88) puts the pivot at
    /// (205, 1832), and taking off half of 300 × 100 gives the corner (55, 1782).
    /// </summary>
    [Theory]
    // anchor, pivot, anchored position, size -> expected lower-left corner and size in the 1080 x 1920 parent
    [InlineData(0f, 1f, 0.5f, 0.5f, 205f, -88f, 300f, 100f, 55f, 1782f)]
    [InlineData(1f, 1f, 0.5f, 0.5f, -305f, -88f, 250f, 100f, 650f, 1782f)]
    [InlineData(0.5f, 0f, 0.5f, 0.5f, 0f, 92f, 1020f, 148f, 30f, 18f)]
    [InlineData(0.5f, 0.5f, 0f, 0f, 10f, 20f, 100f, 50f, 550f, 980f)]
    [InlineData(1f, 0f, 1f, 0f, -10f, 10f, 200f, 40f, 870f, 10f)]
    public void AnchorsPivotAndPositionPlaceTheRectangle(float ax, float ay, float px, float py, float x, float y, float w, float h, float minX, float minY)
    {
        var rt = Element(Root, new Vector2(ax, ay), new Vector2(x, y), new Vector2(w, h));
        rt.Pivot = new Vector2(px, py);
        Host.Step();
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Canvas space has its origin at the centre, so adding half of 1080 × 1920 measures the
        // corner from the lower left, as the expected values do.
        var inCanvas = Vector3.Transform(c[0], Root.WorldToLocal) + new Vector3(540, 960, 0);
        Assert.Equal(minX, inCanvas.X, 3);
        Assert.Equal(minY, inCanvas.Y, 3);
        Assert.Equal(new Vector2(w, h), rt.Rect.Size);
    }

    [Fact]
    public void StretchedOffsetsFollowTheParentAndNest()
    {
        Host.Step();
        var panel = Element(Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 980));
        var inner = SceneObject.CreateUI("Inner", panel).RectTransform!;
        inner.Stretch();
        inner.OffsetMin = new Vector2(32, 10);
        inner.OffsetMax = new Vector2(-32, -4);
        // 900 - 32 - 32 = 836 and 980 - 10 - 4 = 966.
        Assert.Equal(new Vector2(836, 966), inner.Rect.Size);
        Assert.Equal(new Vector2(32, 10), inner.OffsetMin);
        Assert.Equal(new Vector2(-32, -4), inner.OffsetMax);
        // The inner rectangle's centre sits (0, 3) off the panel's: offsets were asymmetric vertically.
        Assert.Equal(0f, inner.LocalPosition.X, 4);
        Assert.Equal(3f, inner.LocalPosition.Y, 4);

        // No frame runs between this change and the check, so the child's Rect has to follow its
        // parent at once.
        panel.SizeDelta = new Vector2(500, 500);
        Assert.Equal(new Vector2(436, 486), inner.Rect.Size);

        // Partial anchors: the top 45 % of the parent.
        var gloss = SceneObject.CreateUI("Gloss", panel).RectTransform!;
        gloss.AnchorMin = new Vector2(0, 0.55f);
        gloss.AnchorMax = Vector2.One;
        // With no size delta the rectangle is exactly the anchor span: 500 wide and 0.45 × 500 =
        // 225 high.
        gloss.SizeDelta = Vector2.Zero;
        Assert.Equal(new Vector2(500, 225), gloss.Rect.Size);
    }

    /// <summary>
    /// The ratios are taken against 1080 × 1920. In the last row they are 1 and 0.5625; an even
    /// match gives their geometric mean, 0.75, where a plain average would give 0.78125.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1440, 1920, 0f, 1.3333333f)]
    [InlineData(1440, 1920, 1f, 1f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    public void ScalerMatchesWidthOrHeightLogarithmically(int w, int h, float match, float expected)
    {
        Context.Screen.Width = w;
        Context.Screen.Height = h;
        Scaler.MatchWidthOrHeight = match;
        Host.Step();
        Assert.Equal(expected, Canvas.ScaleFactor, 4);
        Assert.Equal(w / expected, Root.Rect.Width, 2);
        Assert.Equal(h / expected, Root.Rect.Height, 2);
    }

    [Fact]
    public void OverlayGeometryIsInScreenPixelsAndRotatesAboutTheViewAxis()
    {
        // Both sides are half the reference size, so the scale is 0.5 whatever the match setting.
        Context.Screen.Width = 540;
        Context.Screen.Height = 960;
        var img = ImageAt(Root, new Vector2(100, 0), new Vector2(200, 100));
        img.RectTransform.RotationZ = 90f;
        Host.Step();
        var b = Canvas.Batches.Single();
        var xs = b.Vertices.Take(b.VertexCount).Select(v => v.Position.X).ToArray();
        var ys = b.Vertices.Take(b.VertexCount).Select(v => v.Position.Y).ToArray();
        // Centre (270 + 50, 480), 200 x 100 turned a quarter: 50 wide, 100 tall on screen at half scale.
        Assert.Equal(320 - 25, xs.Min(), 3);
        Assert.Equal(320 + 25, xs.Max(), 3);
        Assert.Equal(480 - 50, ys.Min(), 3);
        Assert.Equal(480 + 50, ys.Max(), 3);
    }

    [Fact]
    public void SiblingOrderIsDrawingOrder()
    {
        var a = ImageAt(Root, Vector2.Zero, new Vector2(100, 100), "A");
        a.Color = new Color(1, 0, 0);
        var b = ImageAt(Root, Vector2.Zero, new Vector2(100, 100), "B");
        b.Color = new Color(0, 0, 1);
        Host.Step();
        // The two images cover the same rectangle, so the last vertex of the last batch belongs to
        // whichever is on top: blue B now, red A once it becomes the last sibling.
        Assert.Equal(255, Canvas.Batches[^1].Vertices[Canvas.Batches[^1].VertexCount - 1].Color.B);
        a.Transform.SetAsLastSibling();
        Host.Step();
        Assert.Equal(255, Canvas.Batches[^1].Vertices[Canvas.Batches[^1].VertexCount - 1].Color.R);
    }
}
