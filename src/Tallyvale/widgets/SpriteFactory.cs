using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.Engine.UI;

namespace Tallyvale.Widgets;

/// <summary>The two generated sprites every fallback uses: white shapes whose alpha is the coverage, tinted by the image.</summary>
public static class SpriteFactory
{
    private sealed class State { public Sprite? Rounded, Circle; }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>A rounded square, corner radius 40, nine-sliced with a 40-pixel border.</summary>
    public static Sprite Rounded => S.Rounded ??= Make("TV_Rounded", 96, RoundedAlpha, new Vector4(40f));

    public static Sprite Circle => S.Circle ??= Make("TV_Circle", 128, CircleAlpha, Vector4.Zero);

    /// <summary>Coverage of the rounded square: one soft pixel outside the square [40, 56]² grown by 40.</summary>
    internal static float RoundedAlpha(float x, float y)
    {
        float dx = MathF.Max(MathF.Max(40f - x, x - 56f), 0f);
        float dy = MathF.Max(MathF.Max(40f - y, y - 56f), 0f);
        return Mathf.Clamp01(40f - MathF.Sqrt(dx * dx + dy * dy));
    }

    internal static float CircleAlpha(float x, float y)
    {
        float dx = x - 64f, dy = y - 64f;
        return Mathf.Clamp01(64f - MathF.Sqrt(dx * dx + dy * dy));
    }

    /// <summary>Pixels of a white square texture; row 0 is the bottom, sampled at pixel centres.</summary>
    internal static Color32[] Pixels(int size, Func<float, float, float> alpha)
    {
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(int)(255f * alpha(x + 0.5f, y + 0.5f)));
        return pixels;
    }

    internal static Texture2D MakeTexture(string name, int size, Func<float, float, float> alpha)
    {
        var tex = new Texture2D(size, size, mipmaps: true)
        {
            Name = name,
            Wrap = TextureWrap.Clamp,
            Filter = TextureFilter.Trilinear,
            AnisoLevel = 1,
        };
        tex.SetPixels32(Pixels(size, alpha));
        tex.Apply(updateMipmaps: true, makeNoLongerReadable: true);
        return tex;
    }

    private static Sprite Make(string name, int size, Func<float, float, float> alpha, Vector4 border)
    {
        var sprite = Sprite.Create(MakeTexture(name, size, alpha), 100f, border);
        sprite.Name = name;
        return sprite;
    }
}
