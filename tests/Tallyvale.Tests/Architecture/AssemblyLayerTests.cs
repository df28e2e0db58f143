using System.Reflection;
using Tallyvale.Core;
using Tallyvale.Server.Accounts;

namespace Tallyvale.Tests.Architecture;

/// <summary>
/// The assemblies point one way: the game names the rules and the engine, the server only the rules, and the rules
/// nothing but the base library, doing no I/O. No rule or record is written twice, so no type name is defined in
/// both the game and the server.
/// </summary>
public class AssemblyLayerTests
{
    private static readonly Assembly Game = typeof(GameManager).Assembly;
    private static readonly Assembly Rules = typeof(RunTuning).Assembly;
    private static readonly Assembly Server = typeof(AccountService).Assembly;

    private static string[] OwnReferences(Assembly a) =>
        a.GetReferencedAssemblies().Select(n => n.Name!).Where(n => n.StartsWith("Tallyvale", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void The_game_names_the_rules_and_the_engine_and_the_server_only_the_rules()
    {
        Assert.Equal(["Tallyvale.Engine", "Tallyvale.Rules"], OwnReferences(Game));
        Assert.Equal(["Tallyvale.Rules"], OwnReferences(Server));
        Assert.Empty(OwnReferences(Rules));
    }

    [Fact]
    public void The_rules_do_no_io()
    {
        string[] forbidden = ["System.IO", "System.Net", "System.Console", "System.Environment", "System.Diagnostics.Process"];
        var used = Rules.GetTypes().SelectMany(FolderDependencies.TypesUsedBy)
            .Select(t => t.FullName ?? t.Name)
            .Where(n => forbidden.Any(f => n == f || n.StartsWith(f + ".", StringComparison.Ordinal)))
            .Distinct().Order(StringComparer.Ordinal);
        Assert.Empty(used);
    }

    [Fact]
    public void The_rules_folders_depend_on_each_other_without_a_cycle()
    {
        var cycle = FolderDependencies.FindCycle(FolderDependencies.Of(Rules, "Tallyvale.Rules"));
        Assert.True(cycle is null, "folders in a cycle: " + string.Join(" -> ", cycle ?? []));
    }

    [Fact]
    public void No_type_name_is_defined_in_both_the_game_and_the_server()
    {
        static IEnumerable<string> Names(Assembly a) => a.GetTypes()
            .Where(t => t.Namespace?.StartsWith("Tallyvale", StringComparison.Ordinal) == true && !t.Name.Contains('<', StringComparison.Ordinal))
            .Select(t => t.Name);
        var both = Names(Game).Intersect(Names(Server)).Order(StringComparer.Ordinal);
        Assert.Empty(both);
    }
}
