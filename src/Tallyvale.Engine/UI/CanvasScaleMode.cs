namespace Tallyvale.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is ScaleFactor screen pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is fitted to the screen by the width-or-height match.</summary>
    ScaleWithScreenSize,
}
