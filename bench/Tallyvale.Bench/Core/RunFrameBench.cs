using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tallyvale.App;
using Tallyvale.Core;
using Tallyvale.Engine;

namespace Tallyvale.Bench.Core;

/// <summary>
/// One frame of a headless run at the highest tier: a crowd of 500 (140 figures drawn) and an enemy squad of 140
/// animating in front of it, rows spawning and scrolling. The crowd is topped up after a gate so the run never ends.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 5, warmupCount: 2)]
public class RunFrameBench
{
    private HeadlessHost host = null!;
    private GameManager game = null!;

    [GlobalSetup]
    public void Setup()
    {
        var options = EngineOptions.ForTests();
        // The road runs at the speed of the highest tier from the start.
        string root = Path.Combine(Path.GetTempPath(), "tallyvale-bench-" + Guid.NewGuid().ToString("N"));
        string config = Path.Combine(root, GameConfig.ResourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        float top = Difficulty.Speed(10, new GameConfig());
        File.WriteAllText(config, "{\"startSpeed\":" + top.ToString(CultureInfo.InvariantCulture) + "}");
        options.ResourceRoots = new[] { root };
        host = new HeadlessHost(options);
        game = GameSetup.Create("Game");
        host.Step();
        game.StartRun();
        game.PlayerCrowd.SetCount(500, false);
        EnemySquad.Create(game.WorldRoot, game.Config, game.Camera, 140, 30f);
        host.Step(600);
        Console.WriteLine($"// steady frame allocations: {SteadyBytesPerFrame():F1} B over frames with no gate reached");
    }

    /// <summary>Allocated bytes per frame while no row is reached and none is spawned.</summary>
    private double SteadyBytesPerFrame()
    {
        for (int tries = 0; tries < 2000; tries++)
        {
            var next = game.Rows.FirstOrDefault(r => r.IsAlive && !r.Resolved);
            float ahead = next?.Z ?? 0f;
            float toSpawn = game.Config.spawnAhead - game.NextSpawnZ;
            if (ahead > 40f && toSpawn < -40f && !game.InBattle)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(120);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;
            }
            Frame();
        }
        return double.NaN;
    }

    [Benchmark]
    public void Frame()
    {
        host.Step();
        if (game.PlayerCrowd.Count != 500) game.PlayerCrowd.SetCount(500, false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        string? folder = host.Context.Options.DataFolder;
        host.Dispose();
        if (folder is not null && Directory.Exists(folder)) Directory.Delete(folder, true);
    }
}
