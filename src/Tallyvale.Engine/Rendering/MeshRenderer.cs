namespace Tallyvale.Engine.Rendering;

/// <summary>Shows a mesh at its object's transform; material k draws sub-mesh k (the last one repeats if there are fewer).</summary>
public sealed class MeshRenderer : RegisteredComponent
{
    private static readonly Material[] NoMaterials = Array.Empty<Material>();

    public Mesh? Mesh { get; set; }
    public Material[] Materials { get; set; } = NoMaterials;
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The first material; setting it makes it the only one.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? NoMaterials : new[] { value };
    }

    /// <summary>The material drawing sub-mesh i, or null.</summary>
    public Material? MaterialFor(int subMesh) =>
        Materials.Length == 0 ? null : Materials[Math.Min(subMesh, Materials.Length - 1)];

    /// <summary>The mesh's bounds in world space.</summary>
    public Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    private protected override void AddTo(RenderRegistry registry) => registry.Add(this);
    private protected override void RemoveFrom(RenderRegistry registry) => registry.Remove(this);
}
