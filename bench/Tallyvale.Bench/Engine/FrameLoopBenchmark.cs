/*
 * Measures the engine's own cost per frame by stepping a headless host over many small objects
 * whose work is trivial. Setup builds the scene once, and the benchmark then advances that same
 * scene, so rotation angles and tick counts carry on from one invocation to the next.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Tallyvale.Engine;

namespace Tallyvale.Bench.Engine;

/// <summary>Steady-state frame cost: 2,000 objects with an Update each and 200 routines waiting a frame at a time.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class FrameLoopBenchmark
{
    /// <summary>
    /// Used both as the step count and as OperationsPerInvoke, so BenchmarkDotNet divides by it and
    /// reports time and bytes per frame; the two must stay equal.
    /// </summary>
    private const int Frames = 10_000;
    private HeadlessHost host = null!;

    private sealed class Spinner : Component
    {
        private float angle;
        public override void Update()
        {
            angle += Time.DeltaTime * 90f;
            Transform.LocalEulerAngles = new System.Numerics.Vector3(0, angle, 0);
        }
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        public override void Start() => StartRoutine(Tick());
        private IEnumerator Tick()
        {
            // Yielding null without end keeps the routine alive, so the number of waiting routines
            // stays constant through the measurement.
            while (true) { Ticks++; yield return null; }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions { DataFolder = null, EchoLogToStderr = false });
        var root = new SceneObject("root");
        for (int i = 0; i < 2000; i++) new SceneObject("o" + i, root.Transform).AddComponent<Spinner>();
        for (int i = 0; i < 200; i++) new SceneObject("r" + i, root.Transform).AddComponent<Ticker>();
        // Gets first-frame work, such as starting the routines, out of the way before timing.
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void StepFrames() => host.Step(Frames);
}
