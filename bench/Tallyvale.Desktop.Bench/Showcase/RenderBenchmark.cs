/*
 * Measures rendering cost by having DesktopHost run a fixed number of frames over a synthetic
 * scene and summarising the samples on stdout. Run fills a DesktopRunOptions whose callbacks share
 * its local variables: Setup builds the scene through Build and Part, PerFrame animates it and
 * reads the allocation counter, and OnFrame gathers timings and counts. The caller's pin action
 * then adjusts the options, and the report is written once the host returns. Motion follows the
 * frame index and scenery comes from a fixed seed, so the scene's load does not hinge on how fast
 * the machine draws.
 */
using System.Globalization;
using System.Numerics;
using Tallyvale.Desktop.Graphics;
using Tallyvale.Engine;
using Tallyvale.Engine.Particles;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Desktop.Showcase;

/// <summary>
/// The render benchmark: two crowds of 140 figures of 6 parts, 16 × 30 scenery parts and 600 live particles on the
/// test scene's camera, light and post-processing, drawn uncapped; prints fps, draw calls and CPU time per frame.
/// </summary>
public static class RenderBenchmark
{
    /// <summary>
    /// Frames drawn but left out of the samples. They are added to the requested count: with frames
    /// = 300 the host is asked for 360, frames 0 to 59 are dropped and 60 to 359 are measured.
    /// </summary>
    private const int Warmup = 60;

    /// <param name="pin">Sets the run's pinned tier, detail and pass draining.</param>
    public static int Run(int width, int height, int frames, Action<DesktopRunOptions> pin)
    {
        var phases = FramePasses.NewSums();
        var figures = new List<Transform>();
        ParticleSystem? confetti = null;
        // The four sample lists get their full capacity up front, because growing them during the
        // run would add to the managed bytes measured on the same thread.
        var cpu = new List<double>(frames);
        var step = new List<double>(frames);
        var collect = new List<double>(frames);
        var frameMs = new List<double>(frames);
        int drawCalls = 0, instances = 0, particles = 0;
        long allocStart = 0, allocEnd = 0;
        RenderStats? last = null;
        var options = new DesktopRunOptions
        {
            Width = width, Height = height, Title = "Tallyvale render benchmark",
            Frames = frames + Warmup, TargetFps = 0, Uncapped = true, VSync = false, PauseOnFocusLoss = false, Audio = false,
            Engine = new EngineOptions { DataFolder = null, EchoLogToStderr = true },
            Setup = ctx =>
            {
                // The test scene must come first and Build last: the clean-up between them
                // destroys roots by name, and would take the runners, segments and confetti with
                // it if they already existed.
                RenderTestScene.Build(ctx);
                // Keep the camera, sun, sky and post-processing; drop the showcase's objects.
                foreach (var o in ctx.Scene.Roots.ToArray())
                    if (o.Name is not ("Main Camera" or "Sun" or "PostFX")) SceneObject.DestroyImmediate(o);
                Build(figures, out confetti);
            },
            PerFrame = (ctx, frame) =>
            {
                // Time comes from the frame index at a nominal 60 per second, not from a clock, so
                // frame 120 shows the same pose (t = 2) at any speed.
                float t = frame / 60f;
                for (int i = 0; i < figures.Count; i++)
                {
                    var f = figures[i];
                    var p = f.LocalPosition;
                    // X and Z are kept and Y is set outright, between 0 and 0.05, so the bob
                    // cannot drift over a long run. Adding i to the phase keeps neighbours out of
                    // step.
                    f.LocalPosition = new Vector3(p.X, 0.05f * MathF.Abs(MathF.Sin(t * 9f + i)), p.Z);
                    f.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f * MathF.Sin(t * 3f + i));
                }
                // Tops the crowd of particles up in batches: at 559 it emits 41, while from 560 to
                // 600 it leaves them to die off.
                if (confetti is not null && confetti.ParticleCount < 560) confetti.Emit(600 - confetti.ParticleCount);
                // This counter covers only the calling thread, so both readings are taken in this
                // callback. They lie frames - 1 frames apart, which is the divisor used in the
                // report.
                if (frame == Warmup) allocStart = GC.GetAllocatedBytesForCurrentThread();
                if (frame == frames + Warmup - 1) allocEnd = GC.GetAllocatedBytesForCurrentThread();
            },
            OnFrame = r =>
            {
                if (r.Frame < Warmup) return;
                cpu.Add(r.CpuMilliseconds);
                step.Add(r.StepMilliseconds);
                // A frame without scene statistics counts as 0, which keeps this list as long as
                // the others but pulls its average down.
                collect.Add(r.Scene?.CollectMs ?? 0);
                frameMs.Add(r.FrameMilliseconds);
                // The draw call total is the highest of the measured frames, while the scene,
                // shadow and post split, instances and particles come from the last one, so the
                // split need not add up to the total.
                drawCalls = Math.Max(drawCalls, r.DrawCalls);
                if (r.Scene is { } st) FramePasses.Add(phases, st);
                last = r.Scene;
                instances = r.Instances;
                particles = r.Particles;
            },
        };
        // Runs after the options are filled so that it can override them; DrainPasses is read only
        // afterwards for the same reason.
        pin(options);
        bool passes = options.DrainPasses;
        int code = DesktopHost.Run(options);
        // With no measured frame the averages below would throw, so a host result of 0 becomes 1
        // here and any other code is passed on.
        if (cpu.Count == 0) return code == 0 ? 1 : code;
        double avgFrame = frameMs.Average(), avgCpu = cpu.Average();
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci, $"render benchmark {width}x{height}, {cpu.Count} frames"));
        // Derived from the mean frame time, not a mean of rates: frames of 10 and 30 ms average 20
        // ms and give 50 fps.
        Console.WriteLine(string.Create(ci, $"  fps (uncapped)      {1000.0 / avgFrame:0.0}"));
        Console.WriteLine(string.Create(ci, $"  frame ms            {avgFrame:0.00} (p95 {Percentile(frameMs, 0.95):0.00})"));
        Console.WriteLine(string.Create(ci, $"  CPU ms per frame    {avgCpu:0.00} (p95 {Percentile(cpu, 0.95):0.00}); engine step {step.Average():0.00}, scene collection {collect.Average():0.00}, the rest GL submission (with a software GL, rasterising too)"));
        Console.WriteLine(string.Create(ci, $"  draw calls          {drawCalls}"));
        var s = last;
        if (s is not null) Console.WriteLine(string.Create(ci, $"    scene {s.SceneDrawCalls}, shadow {s.ShadowDrawCalls}, post {s.PostDrawCalls}"));
        Console.WriteLine(string.Create(ci, $"  instances           {instances}, particles {particles}"));
        if (passes) FramePasses.Print(phases, cpu.Count, true);
        Console.WriteLine(string.Create(ci, $"  managed bytes/frame {(allocEnd - allocStart) / (double)Math.Max(1, frames - 1):0}"));
        return code;
    }

    /// <summary>
    /// Picks an actual sample from a sorted copy, without interpolation: for 10 values and q =
    /// 0.95, 9.5 truncates to index 9, the largest. The list must not be empty.
    /// </summary>
    private static double Percentile(List<double> v, double q)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s[Math.Min(s.Length - 1, (int)(q * s.Length))];
    }

    private static void Build(List<Transform> figures, out ParticleSystem confetti)
    {
        var capsule = Primitives.Capsule();
        var sphere = Primitives.Sphere();
        var cube = Primitives.Cube();
        var cylinder = Primitives.Cylinder();
        Material Lit(Color c, float s) => new(MaterialKind.Lit) { Color = c, Smoothness = s, EnableInstancing = true };
        // Each crowd's four materials are created once and shared by its 140 figures, so the
        // crowds use 8 materials between them, not one per part.
        Material[][] looks =
        {
            new[] { Lit(new Color(0.3f, 0.6f, 1f), 0.45f), Lit(new Color(1f, 0.85f, 0.7f), 0.4f), Lit(new Color(0.14f, 0.27f, 0.55f), 0.3f), Lit(new Color(0.97f, 0.97f, 1f), 0.5f) },
            new[] { Lit(new Color(1f, 0.35f, 0.35f), 0.45f), Lit(new Color(1f, 0.8f, 0.7f), 0.4f), Lit(new Color(0.45f, 0.16f, 0.19f), 0.3f), Lit(new Color(0.97f, 0.97f, 1f), 0.5f) },
        };
        for (int crowd = 0; crowd < 2; crowd++)
        {
            var m = looks[crowd];
            for (int i = 0; i < 140; i++)
            {
                var root = new SceneObject("Runner");
                // Lays each crowd out in 10 rows of 14, centred on x = 0. Figure 15 is column 1 of
                // row 1, at x = -2.75 and z = 2.55, or z = 24.55 in the second crowd.
                root.Transform.LocalPosition = new Vector3((i % 14 - 6.5f) * 0.5f, 0f, crowd * 22f + 2f + (i / 14) * 0.55f);
                Part(root.Transform, capsule, m[0], new Vector3(0f, 0.55f, 0f), new Vector3(0.36f, 0.28f, 0.3f));
                Part(root.Transform, sphere, m[1], new Vector3(0f, 0.98f, 0f), new Vector3(0.3f));
                Part(root.Transform, cylinder, m[2], new Vector3(-0.09f, 0.18f, 0f), new Vector3(0.1f, 0.18f, 0.1f));
                Part(root.Transform, cylinder, m[2], new Vector3(0.09f, 0.18f, 0f), new Vector3(0.1f, 0.18f, 0.1f));
                Part(root.Transform, capsule, m[0], new Vector3(-0.22f, 0.6f, 0f), new Vector3(0.08f, 0.16f, 0.08f));
                Part(root.Transform, capsule, m[3], new Vector3(0.22f, 0.6f, 0f), new Vector3(0.08f, 0.16f, 0.08f));
                figures.Add(root.Transform);
            }
        }

        var road = Lit(new Color(0.95f, 0.9f, 0.85f), 0.2f);
        var ground = Lit(new Color(0.55f, 0.78f, 0.45f), 0.1f);
        Material[] props = { Lit(new Color(0.3f, 0.7f, 0.35f), 0.2f), Lit(new Color(0.5f, 0.35f, 0.25f), 0.3f), Lit(new Color(1f, 0.6f, 0.8f), 0.5f), Lit(new Color(1f, 1f, 1f), 0.4f) };
        var glow = new Material(MaterialKind.Unlit) { Color = new Color(2.5f, 1.8f, 0.6f) };
        Mesh[] shapes = { sphere, cylinder, cube, capsule };
        // The fixed seed repeats the same scenery every run. Adding, removing or reordering draws
        // changes everything placed after them, and results then stop being comparable with
        // earlier ones.
        var rng = new Rng(7);
        for (int seg = 0; seg < 16; seg++)
        {
            var root = new SceneObject("Segment");
            root.Transform.LocalPosition = new Vector3(0f, 0f, seg * 12f - 12f);
            Part(root.Transform, cube, road, new Vector3(0f, -0.05f, 0f), new Vector3(8f, 0.1f, 12f));
            Part(root.Transform, cube, ground, new Vector3(0f, -0.2f, 0f), new Vector3(60f, 0.2f, 12f));
            // Starts at 2 because road and ground are the segment's first two parts, making 30
            // with these 28. Odd and even k alternate sides, and k = 9, 18 and 27 glow.
            for (int k = 2; k < 30; k++)
            {
                float side = k % 2 == 0 ? -1f : 1f;
                var pos = new Vector3(side * (5f + rng.Value() * 12f), 0.4f, rng.Value() * 12f - 6f);
                var mat = k % 9 == 0 ? glow : props[rng.Next(props.Length)];
                Part(root.Transform, shapes[rng.Next(shapes.Length)], mat, pos, new Vector3(0.5f + rng.Value()));
            }
        }

        confetti = new SceneObject("Confetti").AddComponent<ParticleSystem>();
        confetti.Transform.Position = new Vector3(0f, 1f, 6f);
        // Matches the 600 that PerFrame tops up to, so change both together. With no play on awake
        // and a zero rate, the particles come from those Emit calls.
        confetti.MaxParticles = 600;
        confetti.PlayOnAwake = false;
        confetti.RateOverTime = 0f;
        confetti.Shape.Type = ParticleShapeType.Cone;
        confetti.Shape.Angle = 38f;
        confetti.Shape.Radius = 0.6f;
        confetti.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        confetti.StartLifetime = new MinMaxCurve(1f, 1.6f);
        confetti.StartSpeed = new MinMaxCurve(6f, 11f);
        confetti.StartSize3D = true;
        confetti.StartSizeX = confetti.StartSizeZ = new MinMaxCurve(0.12f, 0.22f);
        confetti.StartSizeY = new MinMaxCurve(0.03f, 0.05f);
        confetti.StartRotation3D = true;
        confetti.StartRotationX = confetti.StartRotationY = confetti.StartRotationZ = new MinMaxCurve(0f, 2f * MathF.PI);
        confetti.RotationOverLifetimeEnabled = true;
        confetti.RotationOverLifetimeX = confetti.RotationOverLifetimeY = confetti.RotationOverLifetimeZ = new MinMaxCurve(-8f, 8f);
        confetti.GravityModifier = 1.3f;
        confetti.SimulationSpace = ParticleSimulationSpace.World;
        confetti.RenderMode = ParticleRenderMode.Mesh;
        confetti.Mesh = cube;
        confetti.StartColor = new MinMaxGradient(new Color(1f, 0.85f, 0.2f), new Color(0.3f, 0.6f, 1f));
        confetti.Material = new Material(MaterialKind.Transparent) { Color = Color.White };
    }

    /// <summary>
    /// Position and scale are local to the parent, so moving or turning a figure's root in PerFrame
    /// carries its six parts along.
    /// </summary>
    private static void Part(Transform parent, Mesh mesh, Material mat, Vector3 pos, Vector3 scale)
    {
        var o = new SceneObject("Part", parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
    }
}
