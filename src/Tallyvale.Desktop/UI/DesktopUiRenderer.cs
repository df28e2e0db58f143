using System.Numerics;
using Raylib_cs;
using Tallyvale.Desktop.Graphics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using EFont = Tallyvale.Engine.UI.Font;
using RlFont = Raylib_cs.Font;

namespace Tallyvale.Desktop.UI;

/// <summary>
/// Draws the interface canvases of a context: overlay canvases on top of the 3D frame, world-space canvases inside
/// the 3D pass. It only walks the vertex lists the engine built; one draw per batch (texture and clip).
/// </summary>
public sealed class DesktopUiRenderer : IDisposable
{
    // The 3D pass is linear (the composite encodes to sRGB): world-space vertex colours are decoded first.
    private static readonly byte[] toLinear = Enumerable.Range(0, 256).Select(i => (byte)MathF.Round(MathF.Pow(i / 255f, 2.2f) * 255f)).ToArray();
    private readonly RaylibFontAtlas atlases = new();
    private readonly GpuResources textures;
    private readonly UiVertexBuffers buffers = new();
    private readonly WorldCanvasOrder worldOrder = new();
    private readonly PassClock clock;
    // Batches drawn by the world-space pass in progress.
    private int worldBatches;

    /// <param name="gl">The window's driver (texture filters).</param>
    /// <param name="clock">Times each draw (draining the driver first for benchmarks).</param>
    public DesktopUiRenderer(GlInfo gl, PassClock clock, Action<string> warn)
    {
        this.clock = clock;
        textures = new GpuResources(warn, gl.IsSoftware);
    }

    /// <summary>Draw calls (batches) issued by the last <see cref="Draw"/>.</summary>
    public int LastBatchCount { get; private set; }
    public int LastVertexCount { get; private set; }
    /// <summary>Wall time of the last <see cref="Draw"/>, submitting and flushing its batches (and drawing them, while the benchmark drains passes).</summary>
    public double LastDrawMilliseconds { get; private set; }
    /// <summary>Managed bytes the last <see cref="Draw"/> allocated on the main thread (0 in steady state).</summary>
    public long LastDrawAllocatedBytes { get; private set; }

    internal static byte ToLinear(byte srgb) => toLinear[srgb];

    /// <summary>Glyph outlines baked so far, and the time their baking and uploads took (start-up's share of the interface).</summary>
    public int OutlineCells => buffers.OutlineCells;
    public double OutlineMilliseconds => buffers.OutlineMilliseconds;

    /// <summary>Batch uploads to the GPU so far (each canvas rebuild uploads its batches once).</summary>
    public int UploadCount => buffers.Uploads;

    /// <summary>Hooks this window's font atlases into a context; done by the first Draw too.</summary>
    public void Install(EngineContext context)
    {
        var ui = context.Get<UISystem>();
        if (ReferenceEquals(ui.AtlasProvider, atlases)) return;
        ui.AtlasProvider = atlases;
        // Texts laid out before there was an atlas lay out again with the atlas glyphs.
        ui.MarkAllDirty();
        ui.Layout();
    }

    /// <summary>Draws every screen-overlay canvas; called once per frame after post-processing, inside BeginDrawing.</summary>
    public void Draw(EngineContext context, int width, int height)
    {
        // with the benchmark's drained passes this waits for the 3-D frame first, so the time is the interface's own
        double start = clock.Mark();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Install(context);
        buffers.Use(context);
        buffers.EndFrame();
        var ui = context.Get<UISystem>();
        LastBatchCount = 0;
        LastVertexCount = 0;
        var canvases = ui.OverlayCanvases;
        if (canvases.Count == 0) { LastDrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated; return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // A view drawn under the interface afterwards shows through exactly where the interface lets it.
        CoverageBlend.Begin();
        // Engine overlay coordinates have their origin at the bottom left.
        Rlgl.PushMatrix();
        Rlgl.Translatef(0f, height, 0f);
        Rlgl.Scalef(1f, -1f, 1f);
        var flip = Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(0f, height, 0f);
        for (int c = 0; c < canvases.Count; c++) Prepare(canvases[c], true);
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            var batches = canvas.Batches;
            for (int i = 0; i < batches.Count; i++) DrawBatch(batches[i], canvas, true, height, flip);
        }
        Rlgl.PopMatrix();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        LastDrawMilliseconds = clock.Mark() - start;
        LastDrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
    }

    /// <summary>World-space canvases, drawn by the scene renderer in its 3D pass (camera matrices already set);
    /// returns the batches drawn.</summary>
    internal int DrawWorld(EngineContext context, Matrix4x4 viewProjection)
    {
        var ui = context.Get<UISystem>();
        if (ui.WorldCanvases.Count == 0) return 0;
        worldBatches = 0;
        // far to near: a crowd's count badge shows over the gate labels behind it
        var canvases = worldOrder.BackToFront(ui.WorldCanvases, viewProjection);
        buffers.Use(context);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // The view's alpha marks where the ground is in shadow: a label over it takes its share out.
        CoverageBlend.Begin();
        for (int c = 0; c < canvases.Count; c++) Prepare(canvases[c], false);
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(canvas.LocalToWorld));
            var batches = canvas.Batches;
            for (int i = 0; i < batches.Count; i++) DrawBatch(batches[i], canvas, false, 0, canvas.LocalToWorld);
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return worldBatches;
    }

    /// <summary>Uploads the canvas's changed batches before any is drawn, so new outline cells reach their page in one upload.</summary>
    private void Prepare(Canvas canvas, bool overlay)
    {
        if (!canvas.IsActiveAndEnabled) return;
        var batches = canvas.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            int n = b.VertexCount - b.VertexCount % 3;
            if (n == 0) continue;
            var coverage = b.Font is null ? null : atlases.CoverageOf(TextureOf(b));
            if (!buffers.Prepare(b, canvas, !overlay, coverage, n)) return;
        }
        buffers.UploadOutlines();
    }

    private void DrawBatch(UIBatch b, Canvas canvas, bool overlay, int height, Matrix4x4 model)
    {
        int n = b.VertexCount - b.VertexCount % 3;
        if (n == 0) return;
        uint texture = TextureOf(b);
        if (overlay && b.HasClip)
        {
            Rlgl.DrawRenderBatchActive();
            var r = b.Clip;
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(height - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
        var coverage = b.Font is null ? null : atlases.CoverageOf(texture);
        if (!buffers.Draw(b, canvas, !overlay, texture, coverage, model, n)) DrawImmediate(b, overlay, texture, n);
        if (overlay && b.HasClip)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
        if (overlay)
        {
            LastBatchCount++;
            LastVertexCount += n;
        }
        else worldBatches++;
    }

    /// <summary>Vertex by vertex through rlgl, where vertex arrays are unavailable; outline quads need the interface shader and their baked cells, and are left out.</summary>
    private static void DrawImmediate(UIBatch b, bool overlay, uint texture, int n)
    {
        var v = b.Vertices;
        // rlgl gives a draw opened by a texture change the quad mode, and Begin resets the texture when the mode
        // changes: so each batch starts on an empty render batch, opens triangles, then binds its texture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref v[i];
            if (p.IsRing) continue;
            if (overlay) Rlgl.Color4ub(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
            else Rlgl.Color4ub(toLinear[p.Color.R], toLinear[p.Color.G], toLinear[p.Color.B], p.Color.A);
            Rlgl.TexCoord2f(p.UV.X, p.UV.Y);
            Rlgl.Vertex3f(p.Position.X, p.Position.Y, p.Position.Z);
        }
        Rlgl.SetTexture(0);
        Rlgl.End();
    }

    private uint TextureOf(UIBatch b)
    {
        if (b.Font is EFont font)
        {
            if (font.Atlas is RlFont rl) return rl.Texture.Id;
            return Rlgl.GetTextureIdDefault();
        }
        if (b.Texture is null) return Rlgl.GetTextureIdDefault();
        return textures.Get(b.Texture, default(Texture2D)).Id is var id && id != 0 ? id : Rlgl.GetTextureIdDefault();
    }

    public void Dispose() => textures.Dispose();
}
