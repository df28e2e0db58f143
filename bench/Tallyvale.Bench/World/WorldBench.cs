using BenchmarkDotNet.Attributes;
using Tallyvale.Engine;
using Tallyvale.World;

namespace Tallyvale.Bench.World;

/// <summary>Figure animation for two crowds, and the one-off builds: clip file and textures.</summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 5, warmupCount: 2)]
public class WorldBench
{
    private HeadlessHost host = null!;
    private readonly List<Runner> procedural = new();

    [GlobalSetup(Target = nameof(AnimateProcedural280))]
    public void Setup()
    {
        var options = EngineOptions.ForTests();
        options.ResourceRoots = new[] { Path.Combine(options.DataFolder!, "Resources") };
        host = new HeadlessHost(options);
        var look = new RunnerLook(Palette.Player, Palette.PlayerHead);
        var parent = new SceneObject("Crowd").Transform;
        for (int i = 0; i < 280; i++) procedural.Add(Runner.Build(parent, look, 1f));
    }

    [GlobalCleanup(Target = nameof(AnimateProcedural280))]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of 280 procedural figures (two crowds of 140).</summary>
    [Benchmark]
    public void AnimateProcedural280()
    {
        for (int i = 0; i < procedural.Count; i++) procedural[i].Animate(1f / 60f, RunnerPose.Run, 10f);
    }

    /// <summary>First use of the shipped clip file in a fresh context: read, decompress, build every frame mesh.</summary>
    [Benchmark]
    public int LoadClipBank()
    {
        using var fresh = new HeadlessHost(new EngineOptions { DataFolder = null, EchoLogToStderr = false });
        int n = CharacterBank.Instance?.ClipNames.Count ?? 0;
        return n;
    }

    /// <summary>First use of both procedural textures in a fresh context.</summary>
    [Benchmark]
    public int BuildGroundTextures()
    {
        using var fresh = new HeadlessHost(new EngineOptions { DataFolder = null, EchoLogToStderr = false });
        return GroundTextures.Road.Width + GroundTextures.Ground.Width;
    }
}
