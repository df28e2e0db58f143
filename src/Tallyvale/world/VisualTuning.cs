/*
 * Plain constants without state: WorldTheme scales its blended sun and ambient light by them, and
 * Track reads surface smoothness and ground tiling when it restyles a segment.
 */
namespace Tallyvale.World;

/// <summary>Tuning constants for lighting, post-processing and the procedural road and ground textures.</summary>
public static class VisualTuning
{
    /// <summary>
    /// Multiplies the sun intensity after the theme blend, so a theme value of 1 reaches the light
    /// as 0.85.
    /// </summary>
    public const float SunScale = 0.85f;
    public const float AmbientScale = 0.78f;
    public const float BloomIntensity = 0.5f;
    public const float BloomThreshold = 1.2f;
    public const float BloomScatter = 0.6f;
    public const float PostExposure = 0.0f;
    public const float Contrast = 14.0f;
    public const float Saturation = 14.0f;
    public const float RoadSmoothness = 0.08f;
    public const float GroundSmoothness = 0.0f;
    public const float CurbSmoothness = 0.2f;
    public const int RoadTilesX = 4;
    public const int RoadTilesZ = 6;
    public const float RoadSeam = 0.72f;
    public const float RoadTileJitter = 0.06f;
    public const float RoadNoise = 0.04f;
    public const float RoadEdge = 0.84f;
    /// <summary>
    /// Track's 30 m slab gets 30 / 4 = 7.5 repeats across; along the 12 m segment the count, here
    /// 3, is rounded to a whole number of at least 1.
    /// </summary>
    public const float GroundRepeatMeters = 4.0f;
    public const float GroundNoise = 0.16f;
    public const float GroundTuft = 0.78f;
    public const float GroundTuftChance = 0.035f;
}
