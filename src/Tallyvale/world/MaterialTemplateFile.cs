namespace Tallyvale.World;

/// <summary>
/// An optional material template resource (JSON): the shader kind by name ("Lit", "Unlit", "Transparent",
/// "SoftParticle", "Sky") and a few starting values. Lets a build swap the look without code.
/// </summary>
internal sealed class MaterialTemplateFile
{
    public string? kind;
    public string? color;
    public float? smoothness;
    public float? metallic;
    public int? renderQueue;
}
