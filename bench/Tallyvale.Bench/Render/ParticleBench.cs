/*
 * Measures a particle system on its own: the benchmark calls Simulate directly and never steps the
 * host, so no other engine work is timed. Each invocation tops the system up, advances it by a
 * sixtieth of a second and reads every live particle's size. The particles persist between
 * invocations, so the first one emits all 600 and later ones replace only those that have expired.
 */
using BenchmarkDotNet.Attributes;
using Tallyvale.Engine;
using Tallyvale.Engine.Particles;

namespace Tallyvale.Bench.Render;

/// <summary>CPU cost and allocations of one frame of the busiest particle load: 600 confetti particles kept alive.</summary>
[SimpleJob(iterationCount: 5, warmupCount: 2)]
[MemoryDiagnoser]
public class ParticleBench
{
    private HeadlessHost host = null!;
    private ParticleSystem confetti = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions { DataFolder = null, EchoLogToStderr = false });
        confetti = new SceneObject("Confetti").AddComponent<ParticleSystem>();
        confetti.MaxParticles = 600;
        confetti.PlayOnAwake = false;
        // With no emission over time, the explicit Emit in the benchmark controls the load.
        confetti.RateOverTime = 0f;
        confetti.SimulationSpace = ParticleSimulationSpace.World;
        confetti.Shape.Type = ParticleShapeType.Cone;
        confetti.Shape.Angle = 38f;
        confetti.Shape.Radius = 0.6f;
        confetti.Shape.Rotation = new System.Numerics.Vector3(-90f, 0f, 0f);
        // Spread lifetimes, roughly 60 to 96 simulated frames, stagger the deaths and so the
        // refills.
        confetti.StartLifetime = new MinMaxCurve(1f, 1.6f);
        confetti.StartSpeed = new MinMaxCurve(6f, 11f);
        confetti.StartSize3D = true;
        confetti.StartRotation3D = true;
        confetti.RotationOverLifetimeEnabled = true;
        confetti.RotationOverLifetimeX = new MinMaxCurve(-8f, 8f);
        confetti.GravityModifier = 1.3f;
        confetti.SizeOverLifetimeEnabled = true;
        // Full size until 75 % of life, then a shrink to zero: a 1.6 s particle starts shrinking
        // at 1.2 s.
        confetti.SizeOverLifetime = new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.75f, 1f), new Keyframe(1f, 0f)));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int SimulateFrameAt600()
    {
        if (confetti.ParticleCount < 600) confetti.Emit(600 - confetti.ParticleCount);
        confetti.Simulate(1f / 60f);
        float sum = 0f;
        foreach (ref readonly var p in confetti.Particles) sum += confetti.CurrentSize(p).X;
        // Returning the sum keeps the size reads from being optimised away.
        return (int)sum;
    }
}
