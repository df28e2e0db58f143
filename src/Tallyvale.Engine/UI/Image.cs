/*
 * Turns a rectangle, a colour and an optional sprite into triangles for the mesh cache of Graphic.
 * Each property setter marks that mesh stale only when the value really changes, and the next
 * GetMesh then calls OnPopulateMesh. That method picks a nine-slice, a linear or radial fill, or
 * one quad, and every path ends in Quad or Tri. Positions are in the rectangle's space with y up,
 * and texture coordinates are cut along with the positions, so a partial fill crops the sprite
 * instead of squeezing it.
 */
using System.Numerics;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Engine.UI;

/// <summary>A sprite (or a plain colour) drawn simple, nine-sliced or filled.</summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;
    private ImageType type;
    private bool preserveAspect, fillClockwise = true;
    /// <summary>
    /// The fill fields matter only while the type is Filled.
    /// </summary>
    private FillMethod fillMethod = FillMethod.Radial360;
    private FillOrigin fillOrigin = FillOrigin.Left;
    /// <summary>
    /// The multiplier's setter keeps it at 0.01 or more because SlicedBorder divides by it.
    /// </summary>
    private float fillAmount = 1f, ppuMultiplier = 1f;

    public Sprite? Sprite { get => sprite; set { if (sprite == value) return; sprite = value; SetVerticesDirty(); } }
    public ImageType Type { get => type; set { if (type == value) return; type = value; SetVerticesDirty(); } }
    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images), placed by the pivot.</summary>
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect == value) return; preserveAspect = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod == value) return; fillMethod = value; SetVerticesDirty(); } }
    public FillOrigin FillOrigin { get => fillOrigin; set { if (fillOrigin == value) return; fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>0 draws nothing, 1 everything.</summary>
    public float FillAmount { get => fillAmount; set { value = Mathf.Clamp01(value); if (fillAmount == value) return; fillAmount = value; SetVerticesDirty(); } }
    /// <summary>Direction of a radial fill; false turns counter-clockwise.</summary>
    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise == value) return; fillClockwise = value; SetVerticesDirty(); } }
    /// <summary>Divides the sliced border: 2 draws the corners half as large.</summary>
    public float PixelsPerUnitMultiplier { get => ppuMultiplier; set { value = MathF.Max(0.01f, value); if (ppuMultiplier == value) return; ppuMultiplier = value; SetVerticesDirty(); } }

    internal override Texture2D? BatchTexture => sprite?.Texture;

    protected override void OnPopulateMesh(List<UIVertex> t, Rect rect, Canvas canvas)
    {
        var c = Color32.FromColor(Color);
        // Without a sprite the coordinates run over the whole 0 to 1 range.
        Vector2 uv0 = sprite?.UvMin ?? Vector2.Zero, uv1 = sprite?.UvMax ?? Vector2.One;
        switch (type)
        {
            // A sliced image with no sprite or no border has nothing to slice and falls to the
            // default case, where PreserveAspect applies again; true slices ignore it.
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                Sliced(t, rect, c, canvas.ReferencePixelsPerUnit);
                break;
            case ImageType.Filled:
                // Fitting comes before filling, so the amount is a share of the drawn sprite, not
                // of the whole rectangle.
                rect = Drawn(rect);
                if (fillAmount <= 0f) break;
                if (fillMethod == FillMethod.Radial360) Radial(t, rect, c, uv0, uv1);
                else Linear(t, rect, c, uv0, uv1);
                break;
            default:
                rect = Drawn(rect);
                Quad(t, rect, c, uv0, uv1);
                break;
        }
    }

    /// <summary>
    /// Fits the sprite's ratio into the rectangle and shares out the spare room by the pivot. A
    /// square sprite in a 200 × 100 rectangle becomes 100 wide, and a pivot of 0.5 moves it 50 to
    /// the right.
    /// </summary>
    private Rect Drawn(Rect r)
    {
        if (!preserveAspect || sprite is null || sprite.Rect.Height <= 0 || r.Height <= 0) return r;
        float spriteRatio = sprite.Rect.Width / sprite.Rect.Height, rectRatio = r.Width / r.Height;
        Vector2 pivot = (Transform as RectTransform)?.Pivot ?? new Vector2(0.5f, 0.5f);
        if (rectRatio > spriteRatio)
        {
            float w = r.Height * spriteRatio;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / spriteRatio;
        return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    private static void Quad(List<UIVertex> t, Rect r, Color32 c, Vector2 uv0, Vector2 uv1) =>
        AddQuad(t,
            new UIVertex(r.X, r.Y, c, uv0),
            new UIVertex(r.X, r.YMax, c, new Vector2(uv0.X, uv1.Y)),
            new UIVertex(r.XMax, r.YMax, c, uv1),
            new UIVertex(r.XMax, r.Y, c, new Vector2(uv1.X, uv0.Y)));

    /// <summary>The border in canvas units, shrunk in proportion when the rectangle is smaller than two borders.</summary>
    internal Vector4 SlicedBorder(Rect r, float referencePpu)
    {
        var s = sprite!;
        // With equal sprite and reference densities and a multiplier of 2, k is 2 and a 20 texel
        // border becomes 10 units.
        float k = s.PixelsPerUnit / referencePpu * ppuMultiplier;
        Vector4 b = s.Border / k;
        float sx = b.X + b.Z, sy = b.Y + b.W;
        // Borders of 30 and 30 in a width of 40 are scaled by 40/60 to 20 each, so the cut lines
        // meet instead of crossing.
        if (sx > r.Width && sx > 0) { float f = r.Width / sx; b.X *= f; b.Z *= f; }
        if (sy > r.Height && sy > 0) { float f = r.Height / sy; b.Y *= f; b.W *= f; }
        return b;
    }

    private void Sliced(List<UIVertex> t, Rect r, Color32 c, float referencePpu)
    {
        var s = sprite!;
        Vector4 b = SlicedBorder(r, referencePpu);
        Span<float> xs = stackalloc float[] { r.X, r.X + b.X, r.XMax - b.Z, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b.Y, r.YMax - b.W, r.YMax };
        float tw = s.Texture.Width, th = s.Texture.Height;
        Vector2 uv0 = s.UvMin, uv1 = s.UvMax;
        // Texture cuts use the unscaled border in texels, so a shrunken corner still shows its
        // whole piece of the sprite.
        Span<float> us = stackalloc float[] { uv0.X, uv0.X + s.Border.X / tw, uv1.X - s.Border.Z / tw, uv1.X };
        Span<float> vs = stackalloc float[] { uv0.Y, uv0.Y + s.Border.Y / th, uv1.Y - s.Border.W / th, uv1.Y };
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                // Drops cells with no area, such as the middle column when the borders take up the
                // full width.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                Quad(t, new Rect(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]), c,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    /// <summary>
    /// Crops the rectangle and its texture range by the same fraction. A quarter fill from the
    /// right of a 200 wide image draws its last 50 units with the last quarter of the sprite. An
    /// origin that doesn't fit the method counts as Left or Bottom.
    /// </summary>
    private void Linear(List<UIVertex> t, Rect r, Color32 c, Vector2 uv0, Vector2 uv1)
    {
        float f = fillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f, du = (uv1.X - uv0.X) * f;
            if (fillOrigin == FillOrigin.Right) { r = new Rect(r.XMax - w, r.Y, w, r.Height); uv0.X = uv1.X - du; }
            else { r = new Rect(r.X, r.Y, w, r.Height); uv1.X = uv0.X + du; }
        }
        else
        {
            float h = r.Height * f, dv = (uv1.Y - uv0.Y) * f;
            if (fillOrigin == FillOrigin.Top) { r = new Rect(r.X, r.YMax - h, r.Width, h); uv0.Y = uv1.Y - dv; }
            else { r = new Rect(r.X, r.Y, r.Width, h); uv1.Y = uv0.Y + dv; }
        }
        Quad(t, r, c, uv0, uv1);
    }

    /// <summary>A fan from the centre over the swept part of the rectangle, its edge points where the sweep's rays leave it.</summary>
    private void Radial(List<UIVertex> t, Rect r, Color32 c, Vector2 uv0, Vector2 uv1)
    {
        if (fillAmount >= 1f) { Quad(t, r, c, uv0, uv1); return; }
        // Angles are in degrees, counter-clockwise from the right; Right takes the default of 0.
        float start = fillOrigin switch { FillOrigin.Top => 90f, FillOrigin.Left => 180f, FillOrigin.Bottom => 270f, _ => 0f };
        float dir = fillClockwise ? -1f : 1f;
        float sweep = 360f * fillAmount;
        Vector2 center = r.Center, half = r.Size * 0.5f;
        Span<float> cornerAngles = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(half.X, half.Y); corners[1] = new Vector2(-half.X, half.Y);
        corners[2] = new Vector2(-half.X, -half.Y); corners[3] = new Vector2(half.X, -half.Y);
        // Each corner's angle is measured from the start in the turning direction and wrapped to
        // one turn. For a square filled clockwise from the top, the top right corner gives (45 -
        // 90) × -1 = 45, and the top left gives -45, wrapped to 315.
        for (int i = 0; i < 4; i++)
            cornerAngles[i] = Mathf.Repeat((MathF.Atan2(corners[i].Y, corners[i].X) * Mathf.Rad2Deg - start) * dir, 360f);
        // Corners in sweep order.
        Span<int> order = stackalloc int[] { 0, 1, 2, 3 };
        // Insertion sort of the corner indices by angle, as start and direction change which
        // corner is met first.
        for (int i = 1; i < 4; i++)
            for (int j = i; j > 0 && cornerAngles[order[j]] < cornerAngles[order[j - 1]]; j--)
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
        Vector2 prev = Edge(start, center, half);
        var centerV = Vert(center, r, c, uv0, uv1);
        for (int i = 0; i < 4; i++)
        {
            float a = cornerAngles[order[i]];
            // A corner at 0 is already the starting edge point, and one at or past the sweep isn't
            // reached. In the square example a half fill takes the corners at 45 and 135 and skips
            // 225 and 315.
            if (a <= 0f || a >= sweep) continue;
            Vector2 p = center + corners[order[i]];
            Tri(t, centerV, Vert(prev, r, c, uv0, uv1), Vert(p, r, c, uv0, uv1));
            prev = p;
        }
        // Closes the fan from the last corner passed, or from the start point if the sweep passed
        // none.
        Vector2 last = Edge(start + dir * sweep, center, half);
        Tri(t, centerV, Vert(prev, r, c, uv0, uv1), Vert(last, r, c, uv0, uv1));
    }

    private static void Tri(List<UIVertex> t, UIVertex a, UIVertex b, UIVertex c) { t.Add(a); t.Add(b); t.Add(c); }

    private static Vector2 Edge(float degrees, Vector2 center, Vector2 half)
    {
        float rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // Distances along the ray to the vertical and horizontal sides; the nearer is where it
        // leaves. With half sizes 100 and 50 at 45 degrees they are about 141 and 71, giving the
        // point (50, 50) from the centre. A ray almost parallel to a pair of sides gets MaxValue,
        // which avoids dividing by zero and lets the other pair win.
        float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }

    private static UIVertex Vert(Vector2 p, Rect r, Color32 c, Vector2 uv0, Vector2 uv1)
    {
        // The point's fraction across the rectangle picks the same fraction of the texture range;
        // a side of zero length gives 0 instead of a division by zero.
        var k = new Vector2(r.Width > 0 ? (p.X - r.X) / r.Width : 0f, r.Height > 0 ? (p.Y - r.Y) / r.Height : 0f);
        return new UIVertex(p.X, p.Y, c, uv0 + (uv1 - uv0) * k);
    }
}
