namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// One compiled form of the scene program: a shading, with or without a colour texture, for plain meshes or a pose
/// family's, and whether lit ones look the sun up in the shadow map (or leave the shadows to the ground).
/// </summary>
internal readonly record struct SceneVariant(SceneShading Shading, bool Textured, bool Posed, bool ShadowMapped)
{
    /// <summary>How many variants there are.</summary>
    public const int Count = 2 * 4 * 2 * 2;

    public bool IsLit => Shading is SceneShading.Lit or SceneShading.Matte;

    /// <summary>Its slot among <see cref="Count"/>, for a table of compiled programs.</summary>
    public int Slot => (((ShadowMapped ? 1 : 0) * 4 + (int)Shading) * 2 + (Textured ? 1 : 0)) * 2 + (Posed ? 1 : 0);

    /// <summary>The variant in a slot.</summary>
    public static SceneVariant At(int slot) =>
        new((SceneShading)(slot / 4 % 4), slot / 2 % 2 == 1, slot % 2 == 1, slot / 16 == 1);

    /// <summary>The lines put after each source's version line to build it.</summary>
    public string Defines =>
        $"#define LIT {(IsLit ? 1 : 0)}\n#define BLENDED {(Shading == SceneShading.Blended ? 1 : 0)}\n#define TEXTURED {(Textured ? 1 : 0)}\n" +
        $"#define SHADOWMAP {(ShadowMapped ? 1 : 0)}\n#define POSED {(Posed ? 1 : 0)}\n#define MATTE {(Shading == SceneShading.Matte ? 1 : 0)}\n";
}
