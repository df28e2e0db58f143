/*
 * Identifies a sub-mesh drawn with a material by object identity, so two meshes or materials with
 * equal contents still give different keys.
 */
using System.Runtime.CompilerServices;
using EMaterial = Tallyvale.Engine.Rendering.Material;
using EMesh = Tallyvale.Engine.Rendering.Mesh;

namespace Tallyvale.Desktop.Graphics;

internal readonly struct BatchKey : IEquatable<BatchKey>
{
    public readonly EMesh Mesh;
    public readonly int SubMesh;
    public readonly EMaterial Material;

    public BatchKey(EMesh mesh, int subMesh, EMaterial material) { Mesh = mesh; SubMesh = subMesh; Material = material; }

    public bool Equals(BatchKey o) => ReferenceEquals(Mesh, o.Mesh) && SubMesh == o.SubMesh && ReferenceEquals(Material, o.Material);
    public override bool Equals(object? obj) => obj is BatchKey k && Equals(k);
    /// <summary>
    /// Hashes identity as Equals does, so a key's hash stays put while its mesh or material is
    /// edited.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), SubMesh, RuntimeHelpers.GetHashCode(Material));
}
