using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>The sky panorama, drawn as one rectangle at the far plane: each pixel looks its direction up in the
/// latitude-longitude image.</summary>
internal sealed unsafe class SkyPass : IDisposable
{
    private readonly Shader shader;
    private readonly int invViewProj, tint, exposure, panorama;

    public SkyPass()
    {
        shader = Raylib.LoadShaderFromMemory(ShaderSource.Get("sky.vs"), ShaderSource.Get("sky.fs"));
        invViewProj = Raylib.GetShaderLocation(shader, "invViewProj");
        tint = Raylib.GetShaderLocation(shader, "skyTint");
        exposure = Raylib.GetShaderLocation(shader, "exposure");
        panorama = Raylib.GetShaderLocation(shader, "panorama");
    }

    /// <summary>Draws the sky over a target of this size, for a camera's view-projection, with a linear tint.</summary>
    public void Draw(Rl.Texture2D image, Vector4 linearTint, float skyExposure, in Matrix4x4 viewProj, int width, int height)
    {
        Matrix4x4.Invert(viewProj, out var inv);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValueMatrix(shader, invViewProj, Matrix4x4.Transpose(inv));
        Raylib.SetShaderValue(shader, tint, &linearTint, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, exposure, &skyExposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(shader, panorama, image);
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangle(0, 0, width, height, Rl.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
