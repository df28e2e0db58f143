namespace Tallyvale.Desktop.Graphics;

/// <summary>How the scene program shades a surface.</summary>
internal enum SceneShading
{
    /// <summary>Sun, sky light, shadows and highlights; opaque.</summary>
    Lit,
    /// <summary>The colour as it is; opaque.</summary>
    Unlit,
    /// <summary>Unlit, alpha kept for blending.</summary>
    Blended,
    /// <summary>Lit without highlights, where no surface of a draw has any smoothness.</summary>
    Matte,
}
