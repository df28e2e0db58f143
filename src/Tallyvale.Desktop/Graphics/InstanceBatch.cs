using System.Numerics;
using EMaterial = Tallyvale.Engine.Rendering.Material;
using EMesh = Tallyvale.Engine.Rendering.Mesh;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// The instances of one (mesh, sub-mesh, material) this frame, as instance-attribute matrices with the tint in the
/// free row. Arrays grow and are reused, so a steady frame allocates nothing.
/// </summary>
internal sealed class InstanceBatch
{
    public EMesh Mesh = null!;
    public int SubMesh;
    public EMaterial Material = null!;
    /// <summary>Set when the batch draws a pose family (each instance's frame in its tint's alpha).</summary>
    public PoseFamily? Family;
    /// <summary>Set when the batch draws all sub-meshes merged (SubMesh then is their count): each one's material.</summary>
    public EMaterial[]? Parts;
    public Matrix4x4[] All = new Matrix4x4[8];
    public int Count;
    public Matrix4x4[] Casters = new Matrix4x4[8];
    public int CasterCount;
    /// <summary>The largest world-space radius among this frame's drawn instances.</summary>
    public float Reach;
    /// <summary>Where this frame's drawn instances and casters begin in the instance ring.</summary>
    public int Start, CasterStart;

    public void Add(in Matrix4x4 m, bool visible, bool casts)
    {
        if (visible)
        {
            if (Count == All.Length) Array.Resize(ref All, All.Length * 2);
            All[Count++] = m;
        }
        if (!casts) return;
        if (CasterCount == Casters.Length) Array.Resize(ref Casters, Casters.Length * 2);
        Casters[CasterCount++] = m;
    }

    /// <summary>Orders the drawn instances nearest to the eye first, so those behind fail the depth test before they
    /// are shaded; keys is scratch space, grown when too small.</summary>
    public void SortNearFirst(Vector3 eye, ref float[] keys)
    {
        if (Count < 2) return;
        if (keys.Length < Count) keys = new float[Math.Max(Count, keys.Length * 2)];
        for (int i = 0; i < Count; i++)
        {
            ref readonly var m = ref All[i];
            keys[i] = Vector3.DistanceSquared(new Vector3(m.M41, m.M42, m.M43), eye);
        }
        Array.Sort(keys, All, 0, Count);
    }

    /// <summary>
    /// A world matrix (System.Numerics, row vectors) as the instance attribute reads it, tinted: its memory is GLSL's
    /// column-major mat4 of the column-vector transform, whose bottom row (the last column here) is free for the tint.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Tallyvale.Engine.Color tint)
    {
        var t = world;
        t.M14 = tint.R; t.M24 = tint.G; t.M34 = tint.B; t.M44 = tint.A;
        return t;
    }
}
