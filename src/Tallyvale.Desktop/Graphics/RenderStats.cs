namespace Tallyvale.Desktop.Graphics;

/// <summary>What the last frame cost the GPU front end.</summary>
public sealed class RenderStats
{
    /// <summary>Every draw submitted: scene, shadow, sky, post-processing passes.</summary>
    public int DrawCalls;
    public int SceneDrawCalls;
    public int ShadowDrawCalls;
    public int PostDrawCalls;
    /// <summary>Interface batches: world-space canvases in the 3D pass and the screen overlay.</summary>
    public int InterfaceDrawCalls;
    public int Instances;
    public int Particles;
    /// <summary>Objects drawn with their mesh's low-detail stand-in.</summary>
    public int LowDetail;
    /// <summary>Triangles submitted per pass: shadow casters, opaque geometry, blended geometry and particles.</summary>
    public long ShadowTriangles, OpaqueTriangles, BlendedTriangles;
    /// <summary>Milliseconds per pass; the GPU's share only when the <see cref="PassClock"/> drains between passes.</summary>
    public double CollectMs, ShadowMs, OpaqueMs, BlendedMs, PostMs;
    /// <summary>Milliseconds drawing the finished view into the window (graded, edge-blended or enlarged).</summary>
    public double PresentMs;

    internal void AddInterface(int batches)
    {
        InterfaceDrawCalls += batches;
        DrawCalls += batches;
    }

    internal void Reset()
    {
        DrawCalls = SceneDrawCalls = ShadowDrawCalls = PostDrawCalls = InterfaceDrawCalls = Instances = Particles = 0;
        ShadowTriangles = OpaqueTriangles = BlendedTriangles = 0;
        LowDetail = 0;
        CollectMs = ShadowMs = OpaqueMs = BlendedMs = PostMs = PresentMs = 0;
    }
}
