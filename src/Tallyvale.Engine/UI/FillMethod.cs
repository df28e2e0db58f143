namespace Tallyvale.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A full turn around the centre.</summary>
    Radial360,
}
