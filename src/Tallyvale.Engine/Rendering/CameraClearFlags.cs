namespace Tallyvale.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>The sky material of the render settings (background colour when there is none).</summary>
    Skybox,
    SolidColor,
}
