using Tallyvale.Desktop.Graphics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Desktop.Tests.Rendering;

public class DetailChooserTests
{
    // Near figure, distant one under 36 px, crowd one under 16 px.
    private static Mesh Chain()
    {
        var crowd = new Mesh("crowd") { SubMeshCount = 3 };
        var far = new Mesh("far") { SubMeshCount = 3, LowDetail = crowd, LowDetailBelowPixels = 16f };
        return new Mesh("near") { SubMeshCount = 3, LowDetail = far, LowDetailBelowPixels = 36f };
    }

    [Theory]
    // pixels, scale, previous level, expected level
    [InlineData(100f, 1f, -1, 0)]
    [InlineData(36f, 1f, -1, 0)]
    [InlineData(35.9f, 1f, -1, 1)]  // a figure seen first takes the plain rule
    [InlineData(13f, 1f, -1, 2)]
    [InlineData(0.5f, 1f, -1, 2)]
    [InlineData(35.9f, 1f, 0, 1)]   // shrinking figures step down at the limit
    [InlineData(38f, 1f, 1, 1)]     // growing ones keep their level within the band above it
    [InlineData(39.5f, 1f, 1, 1)]
    [InlineData(39.7f, 1f, 1, 0)]   // and step up past it
    [InlineData(17f, 1f, 2, 2)]
    [InlineData(17.7f, 1f, 2, 1)]
    [InlineData(17f, 1f, 1, 1)]
    [InlineData(15f, 1f, 1, 2)]
    [InlineData(45f, 1f, 2, 0)]
    [InlineData(53f, 1.5f, -1, 1)]  // a cheaper tier scales every limit
    [InlineData(25f, 1.5f, 2, 2)]
    [InlineData(0.5f, 0f, 2, 0)]    // a tier without stand-ins always draws the mesh itself
    [InlineData(float.NaN, 1f, 1, 0)]
    public void Chooses_the_level_by_size_with_a_band_above_each_limit(float pixels, float scale, int previous, int expected)
    {
        Assert.Equal(expected, DetailChooser.Choose(Chain(), pixels, scale, previous));
    }

    [Fact]
    public void A_stand_in_of_other_sub_meshes_is_never_drawn()
    {
        var near = Chain();
        near.LowDetail!.SubMeshCount = 2;
        Assert.Equal(0, DetailChooser.Choose(near, 1f, 1f, -1));
        Assert.Same(near, DetailChooser.At(near, 2));
    }

    [Fact]
    public void A_figure_bobbing_at_a_limit_keeps_one_mesh_and_unseen_figures_are_forgotten()
    {
        using var host = new HeadlessHost();
        var bobbing = new SceneObject("bobbing").AddComponent<MeshRenderer>();
        var other = new SceneObject("other").AddComponent<MeshRenderer>();
        var chooser = new DetailChooser();
        var mesh = Chain();
        var drawn = new HashSet<Mesh>();
        // Shrinking through the limit, then swaying a few percent around it.
        foreach (float pixels in new[] { 40f, 37f, 35f, 37f, 38.5f, 35.5f, 39f, 36f })
        {
            chooser.BeginFrame();
            var m = chooser.Pick(bobbing, mesh, pixels, 1f, out _);
            if (pixels < 36f || drawn.Count > 0) drawn.Add(m);
            chooser.Pick(other, mesh, 100f, 1f, out _);
        }
        Assert.Equal(new[] { mesh.LowDetail }, drawn);
        Assert.Equal(2, chooser.Remembered);

        // A frame without the other figure forgets it; seen again it starts afresh.
        chooser.BeginFrame();
        chooser.Pick(bobbing, mesh, 37f, 1f, out int level);
        Assert.Equal(1, level);
        chooser.BeginFrame();
        Assert.Equal(1, chooser.Remembered);
        chooser.Pick(bobbing, mesh, 100f, 1f, out level);
        Assert.Equal(0, level);
        Assert.Same(mesh, chooser.Pick(other, mesh, 37f, 1f, out level));
        Assert.Equal(0, level);
        chooser.BeginFrame();
        Assert.Same(mesh.LowDetail, chooser.Pick(other, mesh, 35f, 1f, out level));
    }
}
