/*
 * Checks when MergedBatches returns one batch for a whole figure of several materials, and when it
 * returns null so that the parts draw apart. Each simulated frame opens with BeginFrame, then Get
 * fills the shared Scratch row with a look and asks for the batch. What a frame returns depends on
 * the looks counted in earlier frames, so the tests run several frames on one instance.
 */
using Tallyvale.Desktop.Graphics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Desktop.Tests.Rendering;

public class MergedBatchesTests
{
    /// <summary>
    /// Only the sub-mesh count matters here: it is the limit the number of looks is held against.
    /// </summary>
    private static readonly Mesh Figure = new("figure") { SubMeshCount = 3 };

    private static Material[] Look(float shade) => new[]
    {
        new Material(MaterialKind.Lit, "trim") { Color = new Color(shade, shade, shade, 1f) },
        new Material(MaterialKind.Lit, "body") { Color = new Color(0f, 0f, shade, 1f) },
        new Material(MaterialKind.Lit, "eye") { Color = new Color(shade, 0f, 0f, 1f) },
    };

    /// <summary>
    /// Scratch has to hold the look before the call, because the call itself passes only the look's
    /// length and its first material.
    /// </summary>
    private static InstanceBatch? Get(MergedBatches merges, Material[] look)
    {
        look.CopyTo(merges.Scratch, 0);
        return merges.Get(Figure, look.Length, null, look[0]);
    }

    [Theory]
    // Figures sharing this many looks each frame: merged from the second frame while fewer looks than sub-meshes.
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    public void Figures_merge_only_while_they_share_fewer_looks_than_sub_meshes(int looks, bool merged)
    {
        var merges = new MergedBatches();
        var palette = Enumerable.Range(0, looks).Select(i => Look(0.1f + 0.1f * i)).ToArray();
        for (int frame = 0; frame < 3; frame++)
        {
            merges.BeginFrame();
            foreach (var look in palette)
            {
                for (int figure = 0; figure < 4; figure++)
                {
                    var batch = Get(merges, look);
                    // A mesh just seen draws apart once: its looks are not counted yet.
                    Assert.Equal(merged && frame > 0, batch is not null);
                    if (batch is null) continue;
                    Assert.Equal(look, batch.Parts);
                    // Three is one past the last part's index (0 to 2), so it cannot be taken for
                    // a single part.
                    Assert.Equal(3, batch.SubMesh);
                }
            }
        }
        // Looks are remembered even when nothing merged: 3 and 5 looks give 3 and 5 here.
        Assert.Equal(looks, merges.Remembered);
    }

    [Fact]
    public void One_batch_per_look_whatever_array_holds_it_and_looks_gone_are_forgotten()
    {
        var merges = new MergedBatches();
        var blue = Look(0.5f);
        merges.BeginFrame();
        Get(merges, blue);
        merges.BeginFrame();
        var first = Get(merges, blue);
        Assert.NotNull(first);
        // The clone is another array with the same materials, so the match has to be by content.
        Assert.Same(first, Get(merges, (Material[])blue.Clone()));
        // The batch keeps its own copy: the scratch row is reused for the next figure.
        merges.Scratch[1] = new Material(MaterialKind.Lit, "other");
        Assert.Same(blue[1], first!.Parts![1]);

        for (int frame = 0; frame < 300; frame++) merges.BeginFrame();
        Assert.Equal(0, merges.Remembered);
    }
}
