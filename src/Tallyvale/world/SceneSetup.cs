using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>One-time scene set-up: the chase camera, the sun, three-colour ambient light and fog.</summary>
public static class SceneSetup
{
    /// <summary>The scene's main camera (reused when one exists), cleared to the sky and placed behind the crowd.</summary>
    public static Camera CreateCamera()
    {
        var cam = Camera.Main;
        if (cam is null)
        {
            var obj = new SceneObject("Main Camera");
            cam = obj.AddComponent<Camera>();
            cam.IsMainCamera = true;
        }
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 260f;
        cam.AllowHdr = true;
        cam.AllowMsaa = true;
        cam.Transform.Position = new Vector3(0f, 9.5f, -10.5f);
        cam.Transform.Rotation = Transform.Euler(32f, 0f, 0f);
        return cam;
    }

    /// <summary>Turns off other lights and makes the sun, the first theme's ambient light and linear fog.</summary>
    public static Light CreateLighting()
    {
        foreach (var l in RenderRegistry.Current.Lights.ToArray()) l.Enabled = false;

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.86f, 1f);
        sun.Intensity = 1.25f * VisualTuning.SunScale;
        sun.Shadows = LightShadows.Soft;
        sun.ShadowStrength = 0.55f;
        sun.ShadowBias = 0.04f;
        sun.Transform.Rotation = Transform.Euler(52f, -28f, 0f);

        var rs = RenderSettings.Current;
        rs.Sun = sun;
        rs.AmbientMode = AmbientMode.Trilight;
        rs.AmbientSkyColor = new Color(0.78f, 0.86f, 1f, 1f) * VisualTuning.AmbientScale;
        rs.AmbientEquatorColor = new Color(0.98f, 0.84f, 0.92f, 1f) * VisualTuning.AmbientScale;
        rs.AmbientGroundColor = new Color(0.55f, 0.7f, 0.5f, 1f) * VisualTuning.AmbientScale;
        rs.Fog = true;
        rs.FogStartDistance = 55f;
        rs.FogEndDistance = 175f;
        return sun;
    }
}
