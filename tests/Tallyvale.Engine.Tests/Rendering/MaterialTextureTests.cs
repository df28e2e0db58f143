/*
 * Checks material defaults and copying, and the life of a texture's pixels from writing to upload.
 * Neither needs a scene or graphics device here, so the upload is represented by calling
 * ReleaseAfterUpload directly.
 */
using Tallyvale.Engine.Rendering;

// Not Tests.Rendering: that namespace would hide Tallyvale.Engine.Rendering from sibling test folders.
namespace Tallyvale.Engine.Tests;

public class MaterialTextureTests
{
    [Theory]
    [InlineData(MaterialKind.Sky, RenderQueue.Background, false)]
    [InlineData(MaterialKind.Lit, RenderQueue.Geometry, false)]
    [InlineData(MaterialKind.Unlit, RenderQueue.Geometry, false)]
    [InlineData(MaterialKind.Transparent, RenderQueue.Transparent, true)]
    [InlineData(MaterialKind.SoftParticle, RenderQueue.Transparent, true)]
    public void Render_queue_defaults_by_kind(MaterialKind kind, int queue, bool blended)
    {
        var m = new Material(kind);
        Assert.Equal(queue, m.RenderQueueValue);
        Assert.Equal(blended, m.IsTransparent);
    }

    [Fact]
    public void Hdr_colours_and_named_parameters_survive_a_copy()
    {
        var m = new Material(MaterialKind.Unlit) { Color = new Color(3f, 2.6f, 1f) };
        m.SetFloat("_Exposure", 1.5f);
        // Set by name but read back below through the Smoothness property, so both must reach the
        // same value.
        m.SetFloat("_Smoothness", 0.7f);
        var copy = new Material(m);
        Assert.Equal(new Color(3f, 2.6f, 1f), copy.Color);
        Assert.Equal(1.5f, copy.GetFloat("_Exposure"));
        Assert.Equal(0.7f, copy.Smoothness);
        // Changing the copy must leave the source's colour alone.
        copy.Color = Color.White;
        Assert.Equal(3f, m.Color.R);
    }

    [Fact]
    public void Texture_keeps_row_zero_first_and_releases_pixels_only_after_upload()
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(1, 0, new Color32(1, 2, 3, 4));
        // Pixel (1, 0) is at index 1 because row 0 comes first; with rows reversed it would be at
        // 3.
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixels32()[1]);
        int v = t.Version;
        t.Apply(makeNoLongerReadable: true);
        Assert.True(t.Version > v);
        Assert.False(t.IsReadable);
        Assert.Throws<InvalidOperationException>(() => t.GetPixel(0, 0));
        // Apply ends reading by callers, yet the pixels must last until the upload has taken them.
        Assert.NotNull(t.PixelsForUpload);
        t.ReleaseAfterUpload();
        Assert.Null(t.PixelsForUpload);
    }

    /// <summary>
    /// 0.5 times 255 is 127.5 and gives 128, so truncation would fail; values outside 0 to 1 are
    /// clamped first instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(0.5f, 128)]
    public void Color32_clamps_and_rounds(float f, byte expected) =>
        Assert.Equal(expected, Color32.FromColor(new Color(f, f, f, f)).R);
}
