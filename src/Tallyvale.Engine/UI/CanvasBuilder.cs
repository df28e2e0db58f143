/*
 * Rebuilds a canvas's batches and click targets from scratch. Build recycles the old batches and
 * starts Visit at the root; Visit goes depth first, passing matrix, alpha and clip down by value
 * so that siblings do not affect each other. Emit then records the click target and adds the
 * transformed triangles to a batch. The canvas, overlay flag and scratch buffer are shared fields,
 * so one builder handles one Build at a time.
 */
using System.Numerics;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Engine.UI;

/// <summary>
/// Walks one canvas in drawing order, lays out its rectangles, transforms each graphic's cached local mesh into
/// canvas space and sorts the triangles into as few texture batches as the overlaps allow.
/// </summary>
internal sealed class CanvasBuilder
{
    /// <summary>
    /// Batches from earlier builds, waiting for reuse by Emit.
    /// </summary>
    private readonly List<UIBatch> pool = new();
    private UIVertex[] scratch = new UIVertex[1024];
    private Canvas canvas = null!;
    private bool overlay;

    public void Build(Canvas c)
    {
        canvas = c;
        overlay = c.RenderMode == RenderMode.ScreenSpaceOverlay;
        pool.AddRange(c.batches);
        c.batches.Clear();
        c.raycastTargets.Clear();
        var root = c.RectTransform!;
        // An overlay canvas includes the root's own matrix in its vertices. Other modes start from
        // identity and stay canvas-local, since LocalToWorld is applied when drawing.
        Matrix4x4 start = overlay ? root.LocalMatrix : Matrix4x4.Identity;
        Visit(root, start, 1f, true, false, default, true, root.Parent is null ? 0 : root.GetSiblingIndex());
        // Cleared after the walk, so a dirty mark set on this canvas during layout or mesh
        // building does not cause another rebuild.
        c.dirty = false;
        c.GeometryVersion++;
    }

    private void Visit(RectTransform rt, Matrix4x4 parent, float alpha, bool blocks, bool hasClip, Rect clip, bool isRoot, int index)
    {
        if (!rt.SceneObject.ActiveInHierarchy) { rt.Snap(canvas, index); return; }
        Matrix4x4 m;
        if (isRoot) m = parent;
        else
        {
            // Layout must come before the matrix and rectangle are read. The local matrix stands
            // on the left because points are row vectors.
            rt.ApplyLayout();
            m = rt.LocalMatrix * parent;
        }
        rt.Snap(canvas, index);

        Graphic? graphic = null;
        Mask? mask = null;
        var comps = rt.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.Enabled) continue;
            switch (comp)
            {
                case CanvasGroup g:
                    // Group alphas multiply, so 0.5 under 0.5 gives 0.25; a group that ignores its
                    // parents restarts at its own 0.5. The loop finishes before Emit, so a group
                    // also affects the graphic on its own object.
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
                    else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
                    break;
                case Graphic gr when graphic is null: graphic = gr; break;
                case Mask mk: mask = mk; break;
            }
        }
        // The mask's own graphic is emitted before the clip is narrowed, so only outer masks clip
        // it.
        if (graphic is not null) Emit(graphic, rt, m, alpha, blocks, hasClip, clip, mask is null || mask.ShowMaskGraphic);
        if (mask is not null)
        {
            // Clipping uses the axis-aligned box around the mask, so a rotated mask clips to more
            // than its own shape.
            Rect b = Bounds(rt.Rect, m);
            clip = hasClip ? Intersect(clip, b) : b;
            hasClip = true;
        }
        int n = rt.ChildCount;
        for (int i = 0; i < n; i++)
            if (rt.GetChild(i) is RectTransform child) Visit(child, m, alpha, blocks, hasClip, clip, false, i);
    }

    private void Emit(Graphic g, RectTransform rt, Matrix4x4 m, float alpha, bool blocks, bool hasClip, Rect clip, bool draw)
    {
        Rect rect = rt.Rect;
        // Comes before the drawing checks, so a hidden mask graphic or a fully transparent one
        // still takes clicks. A matrix without an inverse, such as one with zero scale, gives no
        // target.
        if (overlay && blocks && g.RaycastTarget && Matrix4x4.Invert(m, out var inv))
            canvas.raycastTargets.Add(new RaycastTarget { Graphic = g, ScreenToLocal = inv, LocalRect = rect, HasClip = hasClip, Clip = clip });
        if (!draw) return;
        var mesh = g.GetMesh(rect, canvas);
        int n = mesh.Count;
        if (n == 0 || g.MeshInvisible) return;
        Color tint = g.Tint;
        int mr = Channel(tint.R), mg = Channel(tint.G), mb = Channel(tint.B), ma = Channel(tint.A * alpha);
        if (ma == 0) return;
        bool plain = mr == 255 && mg == 255 && mb == 255 && ma == 255;
        // Grows to at least double: 1500 vertices turn 1024 slots into 2048, while 5000 give
        // exactly 5000.
        if (scratch.Length < n) Array.Resize(ref scratch, Math.Max(n, scratch.Length * 2));
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var src = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh);
        var dst = scratch.AsSpan(0, n);
        for (int i = 0; i < dst.Length; i++)
        {
            // Works on a copy of the vertex, which leaves the graphic's cached mesh untouched for
            // the next build.
            var v = src[i];
            float x = v.Position.X, y = v.Position.Y, z = v.Position.Z;
            var p = new Vector3(
                x * m.M11 + y * m.M21 + z * m.M31 + m.M41,
                x * m.M12 + y * m.M22 + z * m.M32 + m.M42,
                x * m.M13 + y * m.M23 + z * m.M33 + m.M43);
            v.Position = p;
            if (!plain)
            {
                var c = v.Color;
                v.Color = new Color32(Mul(c.R, mr), Mul(c.G, mg), Mul(c.B, mb), Mul(c.A, ma));
            }
            dst[i] = v;
            if (p.X < x0) x0 = p.X;
            if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.Y > y1) y1 = p.Y;
        }
        var bounds = new Rect(x0, y0, x1 - x0, y1 - y0);
        Texture2D? texture = g.BatchTexture;
        Font? font = g.BatchFont;
        UIBatch? target = null;
        var batches = canvas.batches;
        // Searches from the top down for the lowest matching batch it can reach. With batches A
        // and B, a graphic matching A joins it only if it does not overlap B. The key is tested
        // before the overlap because appending to an overlapped batch still draws on top of it.
        for (int i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            if (b.SameKey(texture, font, hasClip, clip)) target = b;
            // Nothing may move below a batch it overlaps: drawing order must hold where things cover each other.
            if (UIBatch.Overlaps(b.Bounds, bounds)) break;
        }
        if (target is null)
        {
            if (pool.Count > 0) { target = pool[^1]; pool.RemoveAt(pool.Count - 1); }
            else target = new UIBatch();
            target.Reset(texture, font, hasClip, clip);
            batches.Add(target);
        }
        // Only the first n slots belong to this graphic; later ones may hold older vertices.
        target.Append(scratch.AsSpan(0, n), bounds);
    }

    private static int Channel(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
    /// <summary>
    /// Adding 127 rounds to nearest, and a multiplier of 255 returns the channel unchanged.
    /// </summary>
    private static byte Mul(byte c, int m) => (byte)((c * m + 127) / 255);

    internal static Rect Bounds(Rect r, Matrix4x4 m)
    {
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = Xy(Vector3.Transform(new Vector3(r.X, r.Y, 0), m));
        pts[1] = Xy(Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m));
        pts[2] = Xy(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m));
        pts[3] = Xy(Vector3.Transform(new Vector3(r.X, r.YMax, 0), m));
        float x0 = pts[0].X, x1 = x0, y0 = pts[0].Y, y1 = y0;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, pts[i].X); x1 = MathF.Max(x1, pts[i].X);
            y0 = MathF.Min(y0, pts[i].Y); y1 = MathF.Max(y1, pts[i].Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Rectangles that do not meet give zero size, not a negative one: 0 to 10 against 20 to 30
        // gives width 0 at 20.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
