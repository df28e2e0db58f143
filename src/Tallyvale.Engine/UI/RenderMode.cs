namespace Tallyvale.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>On top of the 3D frame in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>A flat panel placed in the 3D world by its transform.</summary>
    WorldSpace,
}
