using System.Numerics;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>One entry of a <see cref="MeshLib.Combine"/> list: a mesh placed by position, rotation and scale into a sub-mesh.</summary>
public readonly struct MeshPart
{
    public readonly Mesh Mesh;
    public readonly Vector3 Position;
    public readonly Vector3 Scale;
    public readonly Quaternion Rotation;
    public readonly int SubMesh;

    public MeshPart(Mesh mesh, Vector3 position, Vector3 scale, int subMesh, Quaternion? rotation = null)
    {
        Mesh = mesh;
        Position = position;
        Scale = scale;
        SubMesh = subMesh;
        Rotation = rotation ?? Quaternion.Identity;
    }

    /// <summary>Scale first, then rotation, then translation.</summary>
    public Matrix4x4 Matrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}
