using Tallyvale.Engine;

namespace Tallyvale.Desktop.UI;

/// <summary>Draws the interface canvases of a context on top of the 3D frame.</summary>
public static class DesktopUiRenderer
{
    /// <summary>Draws every screen-overlay canvas; called once per frame after post-processing, inside BeginDrawing.</summary>
    public static void Draw(EngineContext context, int width, int height)
    {
    }
}
