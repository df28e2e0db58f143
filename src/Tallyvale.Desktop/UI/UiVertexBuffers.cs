using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tallyvale.Desktop.Graphics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;

namespace Tallyvale.Desktop.UI;

/// <summary>
/// GPU copies of interface batches: one vertex array per batch, uploaded when its canvas was rebuilt and otherwise
/// drawn as it is, so an unchanged interface costs one draw call per batch and no per-vertex work. Outline quads
/// read their glyph's baked outline (<see cref="OutlinePages"/>) with the interface shader; the rest draws with the
/// default one.
/// </summary>
internal sealed unsafe class UiVertexBuffers
{
    private sealed class Entry
    {
        public uint Vao, Vbo;
        public int Capacity, Count, Version = -1, LastUsed;
        public Canvas? Owner;
        // stretches in drawing order: outline quads on one outline page (Page >= 0), everything else (Plain),
        // outline quads that have no baked cell (Skipped)
        public readonly List<(int Start, int Count, int Page)> Runs = new();
    }

    private const int SweepFrames = 120;
    private readonly Dictionary<UIBatch, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private UIVertex[] scratch = new UIVertex[1024];
    private EngineContext? context;
    private int frame;
    private bool unsupported;
    private const int Plain = -1, Skipped = -2;
    private Shader shader;
    private readonly OutlinePages outlines = new();
    private int[] pageOf = new int[1024];

    /// <summary>Outline cells baked and the time spent baking and uploading them, so far.</summary>
    public int OutlineCells => outlines.CellCount;
    public double OutlineMilliseconds => outlines.BakeMilliseconds;

    /// <summary>Batch uploads so far; grows only when an interface changed.</summary>
    public int Uploads { get; private set; }

    /// <summary>A new engine context comes with a new window: the old window's buffers went with it.</summary>
    public void Use(EngineContext ctx)
    {
        if (ReferenceEquals(ctx, context)) return;
        entries.Clear();
        outlines.Reset();
        context = ctx;
        shader = default;
    }

    /// <summary>The interface shader of the current window, loaded on first use; false when it cannot be built.</summary>
    private bool EnsureShader()
    {
        if (shader.Id != 0) return true;
        shader = Raylib.LoadShaderFromMemory(ShaderSource.Get("ui.vs"), ShaderSource.Get("ui.fs"));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Console.Error.WriteLine("The interface shader did not build: outlines are left out.");
            shader = default;
            return false;
        }
        return true;
    }

    /// <summary>Counts a frame; now and then frees what was not drawn lately.</summary>
    public void EndFrame()
    {
        if (++frame % SweepFrames == 0) Sweep();
    }

    /// <summary>
    /// Uploads the batch when its canvas was rebuilt since (baking the outlines of glyphs new to the outline atlas);
    /// false when vertex arrays are unavailable. Doing this for every batch before drawing any uploads an outline
    /// page once however many batches brought new glyphs.
    /// </summary>
    public bool Prepare(UIBatch batch, Canvas canvas, bool linearColours, GlyphCoverage? coverage, int count)
    {
        if (unsupported) return false;
        if (!EnsureShader()) { unsupported = true; return false; }
        if (!entries.TryGetValue(batch, out var e)) entries[batch] = e = new Entry();
        e.LastUsed = frame;
        if (e.Version != canvas.GeometryVersion || !ReferenceEquals(e.Owner, canvas) || e.Count != count)
        {
            if (!Upload(e, batch, count, linearColours, coverage)) return false;
            e.Version = canvas.GeometryVersion;
            e.Owner = canvas;
        }
        return true;
    }

    /// <summary>Sends outline pages that gained cells to the GPU, before any batch binds its textures.</summary>
    public void UploadOutlines() => outlines.UploadChanged();

    /// <summary>
    /// Draws the batch from its vertex array with the given row-vector model matrix; false when vertex arrays are
    /// unavailable (the caller draws it vertex by vertex instead). Outline quads need the coverage of the batch's font atlas.
    /// </summary>
    public bool Draw(UIBatch batch, Canvas canvas, bool linearColours, uint texture, GlyphCoverage? coverage, Matrix4x4 model, int count)
    {
        if (!Prepare(batch, canvas, linearColours, coverage, count)) return false;
        var e = entries[batch];

        // Flush rlgl's own batch first: it draws what came before this one.
        Rlgl.DrawRenderBatchActive();
        // rlgl's matrices are column-major (transposed System.Numerics); the shader takes model × view × projection.
        var mvp = model * Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(e.Vao);
        int bound = 0;
        uint boundTexture = 0;
        for (int i = 0; i < e.Runs.Count; i++)
        {
            var run = e.Runs[i];
            if (run.Page == Skipped) continue;
            bool outline = run.Page >= 0;
            uint want = outline ? outlines.Texture(run.Page) : texture;
            if (want == 0) continue;
            int wantShader = outline ? 2 : 1;
            if (wantShader != bound)
            {
                if (outline) Bind(shader.Id, shader.Locs, mvp);
                else Bind(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault(), mvp);
                bound = wantShader;
            }
            if (want != boundTexture)
            {
                Rlgl.EnableTexture(want);
                boundTexture = want;
            }
            Rlgl.DrawVertexArray(run.Start, run.Count);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        return true;
    }

    private static void Bind(uint id, int* locs, Matrix4x4 mvp)
    {
        Rlgl.EnableShader(id);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(mvp));
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Splits the vertices into runs of one kind and page; a triangle's corners always share theirs.</summary>
    private static void FindRuns(Entry e, ReadOnlySpan<int> page)
    {
        e.Runs.Clear();
        int start = 0;
        for (int i = 1; i <= page.Length; i++)
        {
            if (i < page.Length && page[i] == page[start]) continue;
            e.Runs.Add((start, i - start, page[start]));
            start = i;
        }
    }

    private bool Upload(Entry e, UIBatch batch, int count, bool linearColours, GlyphCoverage? coverage)
    {
        var source = batch.Vertices.AsSpan(0, count);
        if (scratch.Length < count) Array.Resize(ref scratch, Math.Max(count, scratch.Length * 2));
        if (pageOf.Length < count) Array.Resize(ref pageOf, Math.Max(count, pageOf.Length * 2));
        for (int i = 0; i < count; i++)
        {
            var v = source[i];
            int page = Plain;
            if (v.IsRing)
            {
                // the six corners of an outline quad share its glyph, radius and so its cell
                if (coverage is null) page = Skipped;
                else page = outlines.Remap(ref v, coverage) is var p && p >= 0 ? p : Skipped;
            }
            if (linearColours)
                v.Color = new Color32(DesktopUiRenderer.ToLinear(v.Color.R), DesktopUiRenderer.ToLinear(v.Color.G), DesktopUiRenderer.ToLinear(v.Color.B), v.Color.A);
            scratch[i] = v;
            pageOf[i] = page;
        }
        // a quad is drawn whole or not at all
        for (int i = 0; i + 2 < count; i += 3)
            if (pageOf[i] != pageOf[i + 1] || pageOf[i] != pageOf[i + 2]) pageOf[i] = pageOf[i + 1] = pageOf[i + 2] = Skipped;
        FindRuns(e, pageOf.AsSpan(0, count));
        source = scratch.AsSpan(0, count);
        int stride = sizeof(UIVertex);
        fixed (UIVertex* data = source)
        {
            if (e.Vao == 0 || count > e.Capacity)
            {
                Release(e);
                int capacity = Math.Max(count, 64);
                e.Vao = Rlgl.LoadVertexArray();
                if (e.Vao == 0) { unsupported = true; return false; }
                Rlgl.EnableVertexArray(e.Vao);
                e.Vbo = Rlgl.LoadVertexBuffer(null, capacity * stride, true);
                e.Capacity = capacity;
                int* locs = shader.Locs;
                Attribute((uint)locs[(int)ShaderLocationIndex.VertexPosition], 3, Rlgl.FLOAT, false, stride, (int)Marshal.OffsetOf<UIVertex>(nameof(UIVertex.Position)));
                Attribute((uint)locs[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true, stride, (int)Marshal.OffsetOf<UIVertex>(nameof(UIVertex.Color)));
                Attribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, stride, (int)Marshal.OffsetOf<UIVertex>(nameof(UIVertex.UV)));
                Rlgl.DisableVertexArray();
            }
            Rlgl.UpdateVertexBuffer(e.Vbo, data, count * stride, 0);
        }
        e.Count = count;
        Uploads++;
        return true;
    }

    private static void Attribute(uint location, int size, int type, bool normalised, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalised, stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>Frees the buffers of batches no canvas drew for a while (screens destroyed or rebuilt).</summary>
    private void Sweep()
    {
        // Removing while enumerating is allowed for a dictionary and needs no list that could grow mid-game.
        foreach (var (batch, e) in entries)
        {
            if (frame - e.LastUsed <= SweepFrames) continue;
            Release(e);
            entries.Remove(batch);
        }
    }

    private static void Release(Entry e)
    {
        if (e.Vbo != 0) Rlgl.UnloadVertexBuffer(e.Vbo);
        if (e.Vao != 0) Rlgl.UnloadVertexArray(e.Vao);
        e.Vao = e.Vbo = 0;
        e.Capacity = 0;
    }
}
