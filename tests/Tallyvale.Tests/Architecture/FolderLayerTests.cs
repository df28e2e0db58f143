/*
 * Holds the game assembly to a fixed order of folders, using the graph from FolderDependencies.
 * One test rejects cycles, another compares each edge with the Layers list, and a theory states
 * the most important ban separately. The last test runs the cycle search on small hand-made
 * graphs.
 */
using Tallyvale.Core;
using Xunit.Abstractions;

namespace Tallyvale.Tests.Architecture;

/// <summary>The game's folders form layers: each names only folders below it.</summary>
public class FolderLayerTests(ITestOutputHelper output)
{
    // Bottom to top: a folder may name only the folders before it.
    private static readonly string[] Layers = ["Services", "Audio", "World", "Widgets", "Core", "UI", "App"];

    private static SortedDictionary<string, SortedSet<string>> Graph() =>
        FolderDependencies.Of(typeof(GameManager).Assembly, "Tallyvale");

    [Fact]
    public void The_games_folders_depend_on_each_other_without_a_cycle()
    {
        var graph = Graph();
        // The edges are written before the assertion, so a failing run shows the whole graph along
        // with the cycle.
        foreach (var (folder, uses) in graph) output.WriteLine($"{folder} -> {string.Join(", ", uses)}");
        var cycle = FolderDependencies.FindCycle(graph);
        Assert.True(cycle is null, "folders in a cycle: " + string.Join(" -> ", cycle ?? []));
    }

    [Fact]
    public void Every_folder_names_only_the_layers_below_it()
    {
        var graph = Graph();
        // The folders found must be exactly those listed, so a new folder fails here until it is
        // given a place in Layers. This also keeps IndexOf below from returning -1. For "World",
        // at index 2, the allowed folders are Services and Audio.
        Assert.Equal(Layers.Order(StringComparer.Ordinal), graph.Keys);
        foreach (var (folder, uses) in graph)
        {
            var below = Layers[..Array.IndexOf(Layers, folder)];
            Assert.All(uses, used => Assert.True(below.Contains(used), $"{folder} names {used}, a layer above it"));
        }
    }

    /// <summary>
    /// This rule does not read Layers, so it still holds if someone reorders that list.
    /// </summary>
    [Theory]
    [InlineData("Services")]
    [InlineData("Audio")]
    [InlineData("World")]
    [InlineData("Widgets")]
    public void The_lower_folders_name_neither_the_run_nor_the_interface(string folder)
    {
        var uses = Graph()[folder];
        Assert.DoesNotContain("Core", uses);
        Assert.DoesNotContain("UI", uses);
    }

    [Fact]
    public void A_cycle_is_found_and_a_layering_is_not()
    {
        static SortedSet<string> S(params string[] n) => new(n, StringComparer.Ordinal);
        // C is reached both from A and through B, which is allowed. Once C uses A, the sorted
        // edges take the search to B first, hence the path A, B, C, A and not A, C, A.
        var layered = new Dictionary<string, SortedSet<string>> { ["A"] = S("B", "C"), ["B"] = S("C"), ["C"] = S() };
        Assert.Null(FolderDependencies.FindCycle(layered));
        layered["C"].Add("A");
        Assert.Equal(["A", "B", "C", "A"], FolderDependencies.FindCycle(layered));
    }
}
