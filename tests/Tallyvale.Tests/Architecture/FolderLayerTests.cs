using Tallyvale.Core;
using Xunit.Abstractions;

namespace Tallyvale.Tests.Architecture;

/// <summary>The game's folders form layers: each names only folders below it.</summary>
public class FolderLayerTests(ITestOutputHelper output)
{
    // The one dependency still pointing up: the run controller builds the interface manager and its world labels (the
    // crowd's count badge) use the interface's label factory and fonts. Listed so that no other edge can join it.
    private static readonly (string From, string To)[] StillUpward = [("Core", "UI")];

    private static SortedDictionary<string, SortedSet<string>> Graph() =>
        FolderDependencies.Of(typeof(GameManager).Assembly, "Tallyvale");

    [Fact]
    public void The_games_folders_depend_on_each_other_without_a_cycle()
    {
        var graph = Graph();
        foreach (var (folder, uses) in graph) output.WriteLine($"{folder} -> {string.Join(", ", uses)}");
        foreach (var (from, to) in StillUpward) graph[from].Remove(to);
        var cycle = FolderDependencies.FindCycle(graph);
        Assert.True(cycle is null, "folders in a cycle: " + string.Join(" -> ", cycle ?? []));
    }

    [Fact]
    public void Every_upward_dependency_listed_is_still_there()
    {
        var graph = Graph();
        foreach (var (from, to) in StillUpward)
            Assert.True(graph[from].Contains(to), $"{from} no longer depends on {to}: take it off the list");
    }

    [Theory]
    [InlineData("Services")]
    [InlineData("Audio")]
    [InlineData("World")]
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
        var layered = new Dictionary<string, SortedSet<string>> { ["A"] = S("B", "C"), ["B"] = S("C"), ["C"] = S() };
        Assert.Null(FolderDependencies.FindCycle(layered));
        layered["C"].Add("A");
        Assert.Equal(["A", "B", "C", "A"], FolderDependencies.FindCycle(layered));
    }
}
