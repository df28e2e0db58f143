using System.Numerics;

namespace Tallyvale.Engine.Rendering;

/// <summary>A directional light shining along its transform's +z.</summary>
public sealed class Light : RegisteredComponent
{

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public LightShadows Shadows { get; set; } = LightShadows.None;
    /// <summary>How dark shadows are: 0 none, 1 no sunlight at all in them.</summary>
    public float ShadowStrength { get; set; } = 1f;
    /// <summary>Depth offset in world units against shadow acne.</summary>
    public float ShadowBias { get; set; } = 0.05f;

    /// <summary>The direction the light travels (unit).</summary>
    public Vector3 Direction => Transform.Forward;

    private protected override void AddTo(RenderRegistry registry) => registry.Add(this);
    private protected override void RemoveFrom(RenderRegistry registry) => registry.Remove(this);
}
