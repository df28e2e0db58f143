using System.Numerics;
using EMaterial = Tallyvale.Engine.Rendering.Material;
using EMesh = Tallyvale.Engine.Rendering.Mesh;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// The instances of one (mesh, sub-mesh, material) this frame, laid out as the programs read them
/// (<see cref="InstanceData"/>). Arrays grow and are reused, so a steady frame allocates nothing.
/// </summary>
internal sealed class InstanceBatch
{
    public EMesh Mesh = null!;
    public int SubMesh;
    public EMaterial Material = null!;
    /// <summary>Set when the batch draws a pose family (each instance carries its <see cref="InstanceData.PoseFrame"/>).</summary>
    public PoseFamily? Family;
    /// <summary>Set when the batch draws all sub-meshes merged (SubMesh then is their count): each one's material.</summary>
    public EMaterial[]? Parts;
    public InstanceData[] All = new InstanceData[8];
    public int Count;
    public InstanceData[] Casters = new InstanceData[8];
    public int CasterCount;
    /// <summary>The largest world-space radius among this frame's drawn instances.</summary>
    public float Reach;
    /// <summary>Where this frame's drawn instances and casters begin in the instance ring.</summary>
    public int Start, CasterStart;

    public void Add(in InstanceData m, bool visible, bool casts)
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
            keys[i] = Vector3.DistanceSquared(All[i].Position, eye);
        }
        Array.Sort(keys, All, 0, Count);
    }
}
