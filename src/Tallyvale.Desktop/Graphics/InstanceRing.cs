using System.Numerics;
using Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// The frame's instance matrices in one vertex buffer, uploaded once before the first draw; draws point their
/// instance attributes at their range. Three buffers take turns, so a frame never rewrites a buffer the driver may
/// still be reading (raylib's own instanced draw makes and deletes a buffer per call, and a software GL drains its
/// whole pipeline for each).
/// </summary>
internal sealed unsafe class InstanceRing : IDisposable
{
    /// <summary>The instance matrix's first attribute location in every scene program.</summary>
    public const uint Location = 10;
    private const int GlFloat = 0x1406;
    private const int Stride = 64;

    private readonly uint[] ids = new uint[3];
    private readonly int[] capacities = new int[3];
    private Matrix4x4[] staging = new Matrix4x4[1024];
    private int turn;

    public int Count { get; private set; }

    public void Begin()
    {
        Count = 0;
        turn = (turn + 1) % ids.Length;
    }

    /// <summary>Adds n matrices; returns the index of the first.</summary>
    public int Append(Matrix4x4[] source, int n)
    {
        int start = Count;
        Reserve(n);
        Array.Copy(source, 0, staging, start, n);
        Count += n;
        return start;
    }

    /// <summary>Room for n more matrices, written by the caller from the returned index on.</summary>
    public Span<Matrix4x4> Take(int n, out int start)
    {
        start = Count;
        Reserve(n);
        Count += n;
        return staging.AsSpan(start, n);
    }

    private void Reserve(int n)
    {
        if (Count + n > staging.Length) Array.Resize(ref staging, Math.Max(Count + n, staging.Length * 2));
    }

    public void Upload()
    {
        if (Count == 0) return;
        int bytes = Count * Stride;
        fixed (Matrix4x4* p = staging)
        {
            if (ids[turn] == 0 || capacities[turn] < Count)
            {
                if (ids[turn] != 0) Rlgl.UnloadVertexBuffer(ids[turn]);
                int cap = Math.Max(Count, staging.Length);
                ids[turn] = Rlgl.LoadVertexBuffer(null, cap * Stride, true);
                capacities[turn] = cap;
            }
            Rlgl.UpdateVertexBuffer(ids[turn], p, bytes, 0);
        }
    }

    /// <summary>Points the bound vertex array's instance attributes at matrices start.. of this frame's buffer.</summary>
    public void Bind(int start)
    {
        Rlgl.EnableVertexBuffer(ids[turn]);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute(Location + i, 4, GlFloat, false, Stride, start * Stride + (int)i * 16);
            Rlgl.EnableVertexAttribute(Location + i);
            Rlgl.SetVertexAttributeDivisor(Location + i, 1);
        }
    }

    public void Dispose()
    {
        foreach (uint id in ids) if (id != 0) Rlgl.UnloadVertexBuffer(id);
    }
}
