namespace Tallyvale.Engine.Rendering;

/// <summary>Standard render queue values: lower draws first; 2500 and above are drawn blended, back to front.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int Transparent = 3000;
}
