using Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>Framebuffers made through Rlgl: float colour targets for the HDR chain and a depth-only shadow map.</summary>
internal static unsafe class RenderTargets
{
    private const PixelFormat HdrFormat = PixelFormat.UncompressedR16G16B16A16;

    /// <summary>An RGBA16F colour texture, with a depth buffer when asked, filtered linearly and clamped.</summary>
    public static RenderTexture2D CreateHdr(int width, int height, bool depth)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, width, height, HdrFormat, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        uint depthId = 0;
        if (depth)
        {
            depthId = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(fbo, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException($"HDR framebuffer {width}x{height} is incomplete.");
        Rlgl.DisableFramebuffer();
        var tex = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = HdrFormat };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = tex,
            Depth = new Texture2D { Id = depthId, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
    }

    /// <summary>A framebuffer with only a sampleable depth texture (the texture fields carry the size for the viewport).</summary>
    public static RenderTexture2D CreateShadowMap(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint depthId = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException("Shadow framebuffer is incomplete.");
        Rlgl.DisableFramebuffer();
        var depth = new Texture2D { Id = depthId, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        Raylib.SetTextureWrap(depth, TextureWrap.Clamp);
        return new RenderTexture2D { Id = fbo, Texture = new Texture2D { Id = 0, Width = size, Height = size }, Depth = depth };
    }

    public static void Unload(RenderTexture2D t)
    {
        if (t.Id == 0) return;
        if (t.Texture.Id != 0) Rlgl.UnloadTexture(t.Texture.Id);
        // Unloading the framebuffer also deletes its depth attachment.
        Rlgl.UnloadFramebuffer(t.Id);
    }
}
