/*
 * Checks the order in which opaque geometry is drawn, at two levels. OpaqueOrder.Comparison sorts
 * whole batches by render queue, then by reach, and keeps equal ones of one material adjacent;
 * SortNearFirst orders the instances inside one batch by their distance from the eye. The tests
 * build batches in a scrambled order, sort them and compare names, materials or positions.
 */
using System.Numerics;
using Tallyvale.Desktop.Graphics;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Desktop.Tests.Rendering;

public sealed class OpaqueOrderTests
{
    private static InstanceBatch Batch(string name, int queue, float reach) => new()
    {
        Material = new Material(MaterialKind.Lit, name) { RenderQueueValue = queue },
        Reach = reach,
    };

    /// <summary>
    /// Each batch is written as name:queue:reach, and the expected string lists the names in
    /// drawing order. In the second case the cutout has the smallest reach, 0.5, yet comes last
    /// because 2450 is a later queue than 2000.
    /// </summary>
    public static TheoryData<string[], string> Cases => new()
    {
        // Figures and props before the road and the ground they stand on, whatever order they were collected in.
        { new[] { "road:2000:40", "figure:2000:1", "lamp:2000:3", "ground:2000:90" }, "figure lamp road ground" },
        // The render queue still comes first: a later queue draws after a larger thing of an earlier one.
        { new[] { "cutout:2450:0.5", "ground:2000:90", "figure:2000:1" }, "figure ground cutout" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Opaque_batches_draw_small_things_first_within_their_queue(string[] batches, string expected)
    {
        var list = batches.Select(b => b.Split(':'))
            .Select(p => Batch(p[0], int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();
        list.Sort(OpaqueOrder.Comparison);
        Assert.Equal(expected, string.Join(' ', list.Select(b => b.Material.Name)));
    }

    [Fact]
    public void Batches_of_equal_size_keep_one_material_together()
    {
        var shared = new Material(MaterialKind.Lit, "shared");
        var other = new Material(MaterialKind.Lit, "other");
        var list = new List<InstanceBatch>
        {
            new() { Material = shared, Reach = 2f, SubMesh = 0 },
            new() { Material = other, Reach = 2f },
            new() { Material = shared, Reach = 2f, SubMesh = 1 },
        };
        // All three batches tie on queue and reach, and List.Sort is not stable, so only the
        // comparison itself can bring the two shared ones together.
        list.Sort(OpaqueOrder.Comparison);
        int first = list.FindIndex(b => ReferenceEquals(b.Material, shared));
        Assert.Same(shared, list[first + 1].Material);
    }

    [Fact]
    public void A_batch_draws_its_nearest_instances_first_each_with_its_own_tint()
    {
        var batch = new InstanceBatch();
        var eye = new Vector3(0f, 5f, -10f);
        // Collected far, near, middle; the tint's red channel names each one.
        float[] depths = { 30f, 2f, 12f };
        for (int i = 0; i < depths.Length; i++)
        {
            var world = Matrix4x4.CreateTranslation(0f, 0f, depths[i]);
            // The red channel repeats the depth, so a sort that moved transforms without their
            // tints would show up in the second comparison below.
            batch.Add(InstanceData.Tinted(world, new Tallyvale.Engine.Color(depths[i], 0f, 0f, 1f)), true, false);
        }
        // Starts shorter than the three instances, so the sort has to replace the array through
        // the ref parameter; the last assertion checks that it did.
        var keys = new float[1];
        batch.SortNearFirst(eye, ref keys);
        // From the eye at z -10 and height 5, the depths 2, 12 and 30 lie about 13, 22.6 and 40.3
        // away, so nearest first is also ascending z.
        Assert.Equal(new[] { 2f, 12f, 30f }, batch.All.Take(batch.Count).Select(m => m.Position.Z));
        Assert.Equal(new[] { 2f, 12f, 30f }, batch.All.Take(batch.Count).Select(m => m.TintR));
        Assert.True(keys.Length >= batch.Count);
    }
}
