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
/// drawn as it is, so an unchanged interface costs one draw call per batch and no per-vertex work. Drawn with the
/// interface shader, which also fills outline quads with their ring of copies.
/// </summary>
internal sealed unsafe class UiVertexBuffers
{
    private sealed class Entry
    {
        public uint Vao, Vbo;
        public int Capacity, Count, Version = -1, LastUsed;
        public Canvas? Owner;
        // stretches of outline quads and of everything else, in drawing order
        public readonly List<(int Start, int Count, bool Ring)> Runs = new();
    }

    private const int SweepFrames = 120;
    private readonly Dictionary<UIBatch, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIBatch> stale = new();
    private UIVertex[] scratch = new UIVertex[1024];
    private EngineContext? context;
    private int frame;
    private bool unsupported;
    private Shader shader;
    private int ringRegionLocation = -1, ringLocation = -1;

    /// <summary>Batch uploads so far; grows only when an interface changed.</summary>
    public int Uploads { get; private set; }

    /// <summary>A new engine context comes with a new window: the old window's buffers went with it.</summary>
    public void Use(EngineContext ctx)
    {
        if (ReferenceEquals(ctx, context)) return;
        entries.Clear();
        context = ctx;
        shader = default;
    }

    /// <summary>The interface shader of the current window, loaded on first use; false when it cannot be built.</summary>
    private bool EnsureShader()
    {
        if (shader.Id != 0) return true;
        shader = Raylib.LoadShaderFromMemory(ShaderSource.Get("ui.vs"), ShaderSource.Get("ui.fs"));
        ringRegionLocation = Raylib.GetShaderLocationAttrib(shader, "vertexRingRegion");
        ringLocation = Raylib.GetShaderLocationAttrib(shader, "vertexRing");
        if (shader.Id == Rlgl.GetShaderIdDefault() || ringRegionLocation < 0 || ringLocation < 0)
        {
            Console.Error.WriteLine("The interface shader did not build: outlines are drawn without their ring.");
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
    /// Draws the batch from its vertex array with the default shader and the given row-vector model matrix; false when
    /// vertex arrays are unavailable (the caller draws it vertex by vertex instead).
    /// </summary>
    public bool Draw(UIBatch batch, Canvas canvas, bool linearColours, uint texture, Matrix4x4 model, int count)
    {
        if (unsupported) return false;
        if (!EnsureShader()) { unsupported = true; return false; }
        if (!entries.TryGetValue(batch, out var e)) entries[batch] = e = new Entry();
        e.LastUsed = frame;
        if (e.Version != canvas.GeometryVersion || !ReferenceEquals(e.Owner, canvas) || e.Count != count)
        {
            if (!Upload(e, batch, count, linearColours)) return false;
            e.Version = canvas.GeometryVersion;
            e.Owner = canvas;
        }

        // Flush rlgl's own batch first: it draws what came before this one.
        Rlgl.DrawRenderBatchActive();
        // rlgl's matrices are column-major (transposed System.Numerics); the shader takes model × view × projection.
        var mvp = model * Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(e.Vao);
        // Outline quads take the interface shader; the rest the default one, which a software rasteriser draws on its fast path.
        int bound = -1;
        for (int i = 0; i < e.Runs.Count; i++)
        {
            var run = e.Runs[i];
            int want = run.Ring ? 1 : 0;
            if (want != bound)
            {
                if (run.Ring) Bind(shader.Id, shader.Locs, mvp);
                else Bind(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault(), mvp);
                bound = want;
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

    private static void FindRuns(Entry e, ReadOnlySpan<UIVertex> v)
    {
        e.Runs.Clear();
        int start = 0;
        for (int i = 1; i <= v.Length; i++)
        {
            if (i < v.Length && v[i].IsRing == v[start].IsRing) continue;
            e.Runs.Add((start, i - start, v[start].IsRing));
            start = i;
        }
    }

    private bool Upload(Entry e, UIBatch batch, int count, bool linearColours)
    {
        var source = batch.Vertices.AsSpan(0, count);
        FindRuns(e, source);
        if (linearColours)
        {
            if (scratch.Length < count) Array.Resize(ref scratch, Math.Max(count, scratch.Length * 2));
            for (int i = 0; i < count; i++)
            {
                var v = source[i];
                v.Color = new Color32(DesktopUiRenderer.ToLinear(v.Color.R), DesktopUiRenderer.ToLinear(v.Color.G), DesktopUiRenderer.ToLinear(v.Color.B), v.Color.A);
                scratch[i] = v;
            }
            source = scratch.AsSpan(0, count);
        }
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
                Attribute((uint)ringRegionLocation, 4, Rlgl.FLOAT, false, stride, (int)Marshal.OffsetOf<UIVertex>(nameof(UIVertex.RingRegion)));
                Attribute((uint)ringLocation, 4, Rlgl.FLOAT, false, stride, (int)Marshal.OffsetOf<UIVertex>(nameof(UIVertex.Ring)));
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
        stale.Clear();
        foreach (var (batch, e) in entries)
            if (frame - e.LastUsed > SweepFrames) stale.Add(batch);
        for (int i = 0; i < stale.Count; i++)
        {
            Release(entries[stale[i]]);
            entries.Remove(stale[i]);
        }
        stale.Clear();
    }

    private static void Release(Entry e)
    {
        if (e.Vbo != 0) Rlgl.UnloadVertexBuffer(e.Vbo);
        if (e.Vao != 0) Rlgl.UnloadVertexArray(e.Vao);
        e.Vao = e.Vbo = 0;
        e.Capacity = 0;
    }
}
