using Rl = Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>The uploaded sub-meshes of one engine mesh at one version (null where a sub-mesh is empty).</summary>
internal sealed class GpuMesh
{
    public int Version = -1;
    public Rl.Mesh?[] Parts = Array.Empty<Rl.Mesh?>();
}
