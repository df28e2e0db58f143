namespace Tallyvale.Desktop.Graphics;

/// <summary>What the last frame cost the GPU front end.</summary>
public sealed class RenderStats
{
    /// <summary>Every draw submitted: scene, shadow, sky, post-processing passes.</summary>
    public int DrawCalls;
    public int SceneDrawCalls;
    public int ShadowDrawCalls;
    public int PostDrawCalls;
    public int Instances;
    public int Particles;

    internal void Reset()
    {
        DrawCalls = SceneDrawCalls = ShadowDrawCalls = PostDrawCalls = Instances = Particles = 0;
    }
}
