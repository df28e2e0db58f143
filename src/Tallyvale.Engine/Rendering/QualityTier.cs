namespace Tallyvale.Engine.Rendering;

/// <summary>How much the renderer spends per frame; every tier keeps the palette, fog, sun, tone mapping and bloom.</summary>
public enum QualityTier
{
    Low = 0,
    Medium = 1,
    High = 2,
}
