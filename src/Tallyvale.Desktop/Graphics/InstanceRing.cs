using System.Numerics;
using Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// The frame's instances (<see cref="InstanceData"/>) in one vertex buffer, uploaded once before the first draw; draws point their
/// instance attributes at their range. Three buffers take turns, so a frame never rewrites a buffer the driver may
/// still be reading (raylib's own instanced draw makes and deletes a buffer per call, and a software GL drains its
/// whole pipeline for each).
/// </summary>
internal sealed unsafe class InstanceRing : IDisposable
{
    /// <summary>The instance attribute's first location in every scene program (a mat4 takes four).</summary>
    public const uint Location = 10;
    private const int GlFloat = 0x1406;
    private const int Stride = 64;

    private readonly uint[] ids = new uint[3];
    private readonly int[] capacities = new int[3];
    private InstanceData[] staging = new InstanceData[1024];
    private int turn;

    public int Count { get; private set; }

    public void Begin()
    {
        Count = 0;
        turn = (turn + 1) % ids.Length;
    }

    /// <summary>Adds n instances; returns the index of the first.</summary>
    public int Append(InstanceData[] source, int n)
    {
        int start = Count;
        Reserve(n);
        Array.Copy(source, 0, staging, start, n);
        Count += n;
        return start;
    }

    /// <summary>Room for n more instances, written by the caller from the returned index on.</summary>
    public Span<InstanceData> Take(int n, out int start)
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
        fixed (InstanceData* p = staging)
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

    /// <summary>Points the bound vertex array's instance attributes at instances start.. of this frame's buffer.</summary>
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
