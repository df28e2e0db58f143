/*
 * Switches on the camera's post-processing, shadow and anti-aliasing flags and creates a global
 * volume whose profile takes its bloom and colour strengths from VisualTuning.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>Bloom, neutral tone mapping, colour grading and a vignette, when the renderer runs post-processing.</summary>
public static class PostFx
{
    public static void Setup(Camera camera)
    {
        // Returning here leaves the camera flags as they were and creates no volume object.
        if (!MaterialLib.PipelineActive) return;
        camera.PostProcessing = true;
        camera.RenderShadows = true;
        camera.AntiAliasing = true;

        // Each call creates another volume object, so call this once per scene.
        var volume = new SceneObject("PostFX").AddComponent<PostFxVolume>();
        volume.IsGlobal = true;
        volume.Priority = 10f;
        volume.Profile = new PostFxProfile
        {
            BloomEnabled = true,
            BloomIntensity = VisualTuning.BloomIntensity,
            BloomThreshold = VisualTuning.BloomThreshold,
            BloomScatter = VisualTuning.BloomScatter,
            ToneMapping = ToneMapping.Neutral,
            ColorAdjustmentsEnabled = true,
            Saturation = VisualTuning.Saturation,
            Contrast = VisualTuning.Contrast,
            PostExposure = VisualTuning.PostExposure,
            VignetteEnabled = true,
            VignetteIntensity = 0.22f,
            VignetteSmoothness = 0.45f,
        };
    }
}
