using System.Numerics;

namespace Tallyvale.Engine.Rendering;

/// <summary>One part for <see cref="Mesh.Combine"/>: a sub-mesh of a mesh placed by a matrix (row-vector, as System.Numerics).</summary>
public struct CombineInstance
{
    public Mesh Mesh;
    public Matrix4x4 Transform;
    public int SubMeshIndex;

    public CombineInstance(Mesh mesh, Matrix4x4 transform, int subMeshIndex = 0)
    {
        Mesh = mesh;
        Transform = transform;
        SubMeshIndex = subMeshIndex;
    }
}
