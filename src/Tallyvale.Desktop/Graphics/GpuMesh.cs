using System.Numerics;
using Rl = Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>The uploaded sub-meshes of one engine mesh at one version (null where a sub-mesh is empty).</summary>
internal sealed class GpuMesh
{
    public int Version = -1;
    public Rl.Mesh?[] Parts = Array.Empty<Rl.Mesh?>();
    /// <summary>Per sub-mesh, the engine vertex behind each uploaded vertex; one more entry for the merged mesh (empty
    /// when the sub-meshes cannot be merged).</summary>
    public int[][] Orders = Array.Empty<int[]>();
    /// <summary>Every sub-mesh in one mesh, each vertex's sub-mesh in its second texture coordinate; uploaded on first use.</summary>
    public Rl.Mesh? Merged;
    public bool MergedUploaded;
    /// <summary>Per sub-mesh, its share of the whole mesh's surface area (0..1).</summary>
    public float[] AreaShares = Array.Empty<float>();
    /// <summary>The sub-mesh with the most surface: the body of a figure.</summary>
    public int Largest;
    /// <summary>The box the vertices span.</summary>
    public Vector3 Min, Max;
    /// <summary>The pose family this version belongs to (one of two or more members), and its frame there.</summary>
    public PoseFamily? Family;
    public int Frame;
    public int FamilyVersion = -1;
    /// <summary>Changed after it was first looked at: an edited mesh, kept out of pose families.</summary>
    public bool Edited;
}
