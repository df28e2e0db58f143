/*
 * Checks the triangles Image.BuildMesh returns for sliced, filled and aspect-preserving images,
 * looking at vertices rather than drawn pixels. Each test sets up one image and builds its mesh
 * directly, without running a frame. Positions are relative to the centre, so a width of 300 runs
 * from -150 to 150. The mesh is read as a plain list with three vertices to a triangle.
 */
using System.Numerics;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;

namespace Tallyvale.Engine.Tests.UI;

public class ImageGeometryTests : UITest
{
    /// <summary>
    /// Borders of 40 on a 96 pixel texture leave a middle of 16 pixels each way.
    /// </summary>
    private static Sprite Rounded() =>
        Sprite.Create(new Texture2D(96, 96), 100f, new Vector4(40, 40, 40, 40));

    /// <summary>
    /// Adds half the absolute cross product of two edges for each triangle. Taking the absolute
    /// value makes winding irrelevant, and overlapping triangles count twice, so a matching total
    /// argues against both gaps and overlaps.
    /// </summary>
    private static float Area(List<UIVertex> t)
    {
        float a = 0;
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            Vector3 p = t[i].Position, q = t[i + 1].Position, r = t[i + 2].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// The drawn border is 40 divided by the multiplier: 40 / 1.6 = 25 and 40 / 2.4 = 16.6667. At
    /// width 60 the two borders need 80, so each becomes 40 * 60 / 80 = 30, while the height of 200
    /// has room and keeps 40.
    /// </summary>
    [Theory]
    // multiplier, rect size -> border drawn in canvas units (left = right, bottom = top)
    [InlineData(1f, 300f, 200f, 40f, 40f)]
    [InlineData(1.6f, 300f, 200f, 25f, 25f)]
    [InlineData(2.4f, 1020f, 148f, 16.6667f, 16.6667f)]
    [InlineData(1f, 60f, 200f, 30f, 40f)]  // too narrow for two borders: both shrink to fit
    public void NineSliceBordersScaleByPixelsPerUnit(float multiplier, float w, float h, float bx, float by)
    {
        var img = ImageAt(Root, Vector2.Zero, new Vector2(w, h));
        img.Sprite = Rounded();
        img.Type = ImageType.Sliced;
        img.PixelsPerUnitMultiplier = multiplier;
        // A cell is two triangles, or six vertices, so nine cells give 54 and the six cells left
        // without a middle column give 36.
        var mesh = img.BuildMesh();
        // A rectangle narrower than both borders has no middle column.
        Assert.Equal((w > 2 * bx ? 9 : 6) * 6, mesh.Count);
        // Distinct compares floats exactly, so neighbouring cells must share identical edge
        // coordinates for index 1 to be the inner edge of the border.
        var xs = mesh.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        var ys = mesh.Select(v => v.Position.Y).Distinct().OrderBy(y => y).ToArray();
        Assert.Equal(bx, xs[1] - xs[0], 3);
        Assert.Equal(by, ys[1] - ys[0], 3);
        Assert.Equal(w, xs[^1] - xs[0], 3);
        // Corner texels map to the sprite's border whatever the drawn size.
        var us = mesh.Select(v => v.UV.X).Distinct().OrderBy(u => u).ToArray();
        Assert.Equal(40f / 96f, us[1], 4);
        Assert.Equal(Area(mesh), w * h, 1);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void RadialFillCoversItsShareOfASquare(float fill, float share)
    {
        var img = ImageAt(Root, Vector2.Zero, new Vector2(300, 300));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = FillOrigin.Top;
        img.FillClockwise = false;
        img.FillAmount = fill;
        // A fill of 0.25 should cover 22500 of 90000 square units. The ends matter too: 0 must
        // give no area and 1 the whole square.
        Assert.Equal(share * 300 * 300, Area(img.BuildMesh()), 0);
    }

    [Fact]
    public void RadialFillFromTheTopTurnsCounterClockwise()
    {
        var img = ImageAt(Root, Vector2.Zero, new Vector2(300, 300));
        img.Type = ImageType.Filled;
        // FillMethod is not set here, so the test also relies on the default being a radial fill.
        img.FillOrigin = FillOrigin.Top;
        img.FillClockwise = false;
        // 0.4 of a full turn is 144 degrees, the upper bound checked below with a small allowance.
        img.FillAmount = 0.4f;
        var mesh = img.BuildMesh();
        foreach (var v in mesh)
        {
            var p = new Vector2(v.Position.X, v.Position.Y);
            // The centre of the sweep has no direction, so its angle would mean nothing.
            if (p.Length() < 1e-3f) continue;
            // Angle counter-clockwise from straight up.
            float a = Mathf.Repeat(MathF.Atan2(p.Y, p.X) * Mathf.Rad2Deg - 90f, 360f);
            // Rounding can turn a vertex straight up into almost 360, which is counted as 0.
            Assert.InRange(a < 359.99f ? a : 0f, 0f, 144.01f);
        }
        // The sweep reaches the upper-left corner and beyond, never the right half.
        Assert.Contains(mesh, v => v.Position.X == -150 && v.Position.Y == 150);
        // A sweep of 144 degrees stops in the lower left; it would have to pass 180 to reach
        // positive x.
        Assert.DoesNotContain(mesh, v => v.Position.X > 1e-3f);
        // Texture coordinates follow the positions.
        Assert.All(mesh, v => Assert.Equal((v.Position.X + 150) / 300, v.UV.X, 4));
    }

    /// <summary>
    /// 0.3 of 300 is 90, so filling from the left keeps -150 to -60 and filling from the right
    /// keeps 60 to 150.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left, 0.3f, -150f, -60f)]
    [InlineData(FillOrigin.Right, 0.3f, 60f, 150f)]
    public void HorizontalFillCutsTheQuadAndItsTexture(FillOrigin origin, float fill, float x0, float x1)
    {
        var img = ImageAt(Root, Vector2.Zero, new Vector2(300, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = origin;
        img.FillAmount = fill;
        var mesh = img.BuildMesh();
        Assert.Equal(x0, mesh.Min(v => v.Position.X), 3);
        Assert.Equal(x1, mesh.Max(v => v.Position.X), 3);
        // The texture span shrinks with the quad, so the image is cut off and not squeezed.
        Assert.Equal(fill, mesh.Max(v => v.UV.X) - mesh.Min(v => v.UV.X), 4);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteAroundThePivot()
    {
        var img = ImageAt(Root, Vector2.Zero, new Vector2(150, 100));
        // The sprite is twice as wide as high, so at the full width of 150 it needs a height of
        // 75, which fits in 100. The average y of 0 shows that the spare height is split evenly.
        img.Sprite = Sprite.Create(new Texture2D(64, 32));
        img.PreserveAspect = true;
        var mesh = img.BuildMesh();
        Assert.Equal(150, mesh.Max(v => v.Position.X) - mesh.Min(v => v.Position.X), 3);
        Assert.Equal(75, mesh.Max(v => v.Position.Y) - mesh.Min(v => v.Position.Y), 3);
        Assert.Equal(0, mesh.Average(v => v.Position.Y), 3);
    }
}
