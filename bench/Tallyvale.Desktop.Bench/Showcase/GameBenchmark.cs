using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Desktop.Graphics;
using Tallyvale.Engine;
using Tallyvale.World;
using Tallyvale.Tools.Scripted;

namespace Tallyvale.Desktop.Showcase;

/// <summary>
/// The real game under load: measures start-up to the first presented frame, starts a run, plays it (always the
/// right panel) unseen up to the top tier, then holds the busiest scene: a crowd of 500, an enemy squad of 140 in
/// battle again and again, confetti. Prints fps, draw calls, CPU time and managed allocation per frame.
/// </summary>
public static class GameBenchmark
{
    private const float Dt = 1f / 60f;
    private const int PlayerCrowd = 500;
    private const int SquadSize = 140;
    /// <summary>Engine steps per drawn frame while the run is played up to the top tier.</summary>
    private const int FastSteps = 120;
    /// <summary>Game seconds to keep playing after reaching the top tier, so the zone blend has settled.</summary>
    private const float SettleSeconds = 4f;
    private const int Warmup = 60;
    public const int AlternateFrames = 30;
    private const int SettledFrames = 240;
    private const int MaxSettleFrames = 600;

    private enum Phase { Menu, FastForward, Warmup, Measure, Done }

    /// <param name="listBatches">Print the renderer's batches of the last measured frame.</param>
    /// <param name="interfaceFirst">Draw the interface first and the view under it; null: where the window allows.</param>
    /// <param name="alternateOrder">Switch between the two orders every <see cref="AlternateFrames"/> frames and
    /// report each order's frame time: both meet the same minutes of a machine whose speed drifts.</param>
    /// <param name="mainTicks">Environment.TickCount64 when Main began.</param>
    /// <param name="pin">Sets the run's pinned tier, detail and pass draining.</param>
    public static int Run(int width, int height, int frames, string? screenshotPath, bool listBatches, bool? interfaceFirst,
        bool alternateOrder, long mainTicks, Action<DesktopRunOptions> pin)
    {
        DesktopBackend? backend = null;
        bool drawnFirst = false;
        var phase = Phase.Menu;
        GameManager? game = null;
        double firstFrameMs = -1, mainToFirstMs = -1, outlineMs = 0;
        int outlineCells = 0;
        float settle = 0f;
        int ffFrames = 0, measureStart = -1, battleFrames = 0, shotFrame = -1;
        long allocStart = 0, allocEnd = 0, gcStart = 0, driverBytes = 0;
        // Frames near a respawn or a battle's start or end are events; the rest are the steady state.
        long frameAllocFrom = 0, steadyBytes = 0;
        int steadyFrames = 0, lastEvent = -100, lastChanges = -1;
        bool wasInBattle = false;
        int lastSquads = 0;
        int settledChanges = -1, settledAt = 0, warmupStart = 0;
        int gcCount = 0;
        var cpu = new List<double>(frames);
        var step = new List<double>(frames);
        var collect = new List<double>(frames);
        var frameMs = new List<double>(frames);
        var threadCpu = new List<double>(frames);
        double interfaceMs = 0;
        // with alternateOrder: the frame times of the interface drawn first, then of it drawn last
        var orderMs = new[] { new List<double>(), new List<double>() };
        string tierHow = "?";
        // kept as the tier itself: naming it every frame would count the benchmark's own string as the game's garbage
        Tallyvale.Engine.Rendering.QualityTier? tier = null;
        int tierChanges = 0, tierChangesAtStart = -1;
        float renderScale = 1f;
        long shadowTris = 0, opaqueTris = 0, blendedTris = 0, lowDetail = 0;
        var draws = new List<int>(frames);
        var phases = FramePasses.NewSums();
        int sceneDraws = 0, shadowDraws = 0, postDraws = 0, uiDraws = 0, instances = 0, particles = 0;
        var startedAt = Process.GetCurrentProcess().StartTime;
        var watch = Stopwatch.StartNew();

        // Always under the right panel, with the keys: the run reaches the top tier the same way every time.
        ScriptedPlayer? player = null;
        void Steer(EngineContext ctx)
        {
            player ??= new ScriptedPlayer(game!, seed: 20) { KeyDeadZone = 0.2f };
            player.BeforeStep(ctx);
        }

        bool SquadEngagedOrComing()
        {
            foreach (var e in game!.Enemies)
                if (e is { IsAlive: true } && (e.Engaged || e.Z < 12f)) return true;
            return false;
        }

        void KeepBusy(EngineContext ctx, int frame)
        {
            var crowd = game!.PlayerCrowd;
            if (!game.InBattle && !SquadEngagedOrComing())
            {
                lastEvent = frame;
                crowd.SetCount(PlayerCrowd, false);
                game.PlaceSquad(SquadSize, crowd.Radius + 2.5f);
            }
            if (frame % 45 == 0) Effects.Instance?.Confetti(new Vector3(crowd.CenterX, 2.5f, 1.5f), 90);
        }

        var options = new DesktopRunOptions
        {
            Width = width, Height = height, Title = "Tallyvale game benchmark",
            TargetFps = 0, Uncapped = true, AdaptQuality = true, VSync = false, PauseOnFocusLoss = false, Audio = false, FixedDeltaTime = Dt,
            InterfaceFirst = interfaceFirst,
            // The same run every time, so frames can be compared image against image.
            Engine = new EngineOptions { DataFolder = null, EchoLogToStderr = true, UnseededSeed = 20 },
            Setup = GameBootstrap.CreateGame,
            Warmup = GameBootstrap.Warmup,
            PerFrame = (ctx, frame) =>
            {
                game ??= GameManager.Instance;
                if (game is null) return;
                switch (phase)
                {
                    case Phase.Menu:
                        if (frame >= 1) { game.StartRun(); phase = Phase.FastForward; }
                        break;
                    case Phase.FastForward:
                        ffFrames++;
                        // Played unseen: many engine steps per drawn frame; the crowd is kept large enough to win.
                        for (int i = 0; i < FastSteps && phase == Phase.FastForward; i++)
                        {
                            if (game.State != GameState.Playing) { Console.Error.WriteLine($"The run ended ({game.State}) at tier {game.Tier}."); phase = Phase.Done; break; }
                            if (!game.InBattle && game.PlayerCrowd.Count < PlayerCrowd) game.PlayerCrowd.SetCount(PlayerCrowd, false);
                            Steer(ctx);
                            ctx.Step(Dt);
                            if (game.Tier >= game.Config.maxTier && (settle += Dt) >= SettleSeconds) phase = Phase.Warmup;
                        }
                        if (ffFrames > 2000) { Console.Error.WriteLine($"Top tier not reached (tier {game.Tier})."); phase = Phase.Done; }
                        if (phase == Phase.Warmup)
                        {
                            measureStart = frame + Warmup;
                            warmupStart = frame;
                            // Without a change, measuring starts after the plain warm-up (same frames as ever).
                            settledChanges = 0;
                            settledAt = frame - SettledFrames;
                            // Fast play draws rarely and slowly; the tier is chosen again from the scene itself.
                            backend?.Quality.Restart();
                        }
                        break;
                    case Phase.Warmup:
                    case Phase.Measure:
                        long driverFrom = GC.GetAllocatedBytesForCurrentThread();
                        if (phase == Phase.Measure)
                        {
                            // A battle that started or ended, a squad that came or went, or a new tier or render scale (its
                            // targets are made anew) in the frame just run is an event: that frame is not steady.
                            int changes = backend?.Quality.Governor.Changes ?? 0;
                            if (game.InBattle != wasInBattle || game.Enemies.Count != lastSquads || changes != lastChanges) lastEvent = frame;
                            lastChanges = changes;
                            // The previous frame's own allocation, the driver's share taken out below.
                            if (frame - lastEvent > 3) { steadyBytes += driverFrom - frameAllocFrom; steadyFrames++; }
                        }
                        wasInBattle = game.InBattle;
                        lastSquads = game.Enemies.Count;
                        Steer(ctx);
                        KeepBusy(ctx, frame);
                        if (phase == Phase.Measure) driverBytes += GC.GetAllocatedBytesForCurrentThread() - driverFrom;
                        frameAllocFrom = GC.GetAllocatedBytesForCurrentThread();
                        // Measured once the tier and render scale have held for 240 frames (at most 600 frames of waiting).
                        if (phase == Phase.Warmup && backend?.Quality.Governor is { } gov)
                        {
                            if (gov.Changes != settledChanges) { settledChanges = gov.Changes; settledAt = frame; }
                            if (frame - settledAt < SettledFrames && frame < warmupStart + MaxSettleFrames) measureStart = Math.Max(measureStart, frame + 1);
                        }
                        if (phase == Phase.Warmup && frame >= measureStart)
                        {
                            phase = Phase.Measure;
                            lastChanges = backend?.Quality.Governor.Changes ?? 0;
                            allocStart = GC.GetAllocatedBytesForCurrentThread();
                            gcStart = GC.CollectionCount(0);
                        }
                        if (phase == Phase.Measure)
                        {
                            if (game.InBattle) battleFrames++;
                            if (shotFrame < 0 && screenshotPath is not null && game.InBattle && frame >= measureStart + frames / 2)
                            {
                                shotFrame = frame;
                                backend?.RequestScreenshot(screenshotPath);
                            }
                            if (frame >= measureStart + frames)
                            {
                                allocEnd = GC.GetAllocatedBytesForCurrentThread();
                                if (listBatches) backend?.Scene.DescribeBatches(Console.Out);
                                gcCount = GC.CollectionCount(0) - (int)gcStart;
                                phase = Phase.Done;
                            }
                        }
                        break;
                    case Phase.Done:
                        ctx.Quit();
                        break;
                }
            },
            OnFrame = r =>
            {
                if (r.Frame == 0)
                {
                    firstFrameMs = (DateTime.Now - startedAt).TotalMilliseconds;
                    mainToFirstMs = Environment.TickCount64 - mainTicks;
                    (outlineCells, outlineMs) = (backend!.Interface.OutlineCells, backend.Interface.OutlineMilliseconds);
                }
                if (phase != Phase.Measure || r.Frame < measureStart) return;
                cpu.Add(r.CpuMilliseconds);
                step.Add(r.StepMilliseconds);
                collect.Add(r.Scene?.CollectMs ?? 0);
                frameMs.Add(r.FrameMilliseconds);
                drawnFirst = r.InterfaceFirst;
                if (alternateOrder) orderMs[r.InterfaceFirst ? 0 : 1].Add(r.FrameMilliseconds);
                threadCpu.Add(r.ThreadCpuMilliseconds);
                interfaceMs += r.InterfaceMilliseconds;
                draws.Add(r.DrawCalls);
                if (backend?.Quality is { } quality)
                {
                    if (tierChangesAtStart < 0) tierChangesAtStart = quality.Governor.Changes;
                    tierChanges = quality.Governor.Changes - tierChangesAtStart;
                    tier = quality.Tier;
                    tierHow = quality.Governor.Pinned ? "pinned" : "chosen by the game";
                    renderScale = quality.RenderScale;
                }

                if (r.Scene is { } s)
                {
                    sceneDraws = Math.Max(sceneDraws, s.SceneDrawCalls);
                    shadowDraws = Math.Max(shadowDraws, s.ShadowDrawCalls);
                    postDraws = Math.Max(postDraws, s.PostDrawCalls);
                    uiDraws = Math.Max(uiDraws, s.InterfaceDrawCalls);
                    instances = Math.Max(instances, s.Instances);
                    particles = Math.Max(particles, s.Particles);
                    FramePasses.Add(phases, s);
                    shadowTris += s.ShadowTriangles; opaqueTris += s.OpaqueTriangles; blendedTris += s.BlendedTriangles; lowDetail += s.LowDetail;
                }
            },
        };
        if (alternateOrder)
        {
            var inner = options.PerFrame;
            options.PerFrame = (ctx, frame) =>
            {
                options.InterfaceFirst = frame / AlternateFrames % 2 == 0;
                inner(ctx, frame);
            };
        }
        pin(options);
        options.Started = b => backend = b;
        bool passes = options.DrainPasses;
        int code = DesktopHost.Run(options);
        var ci = CultureInfo.InvariantCulture;
        if (cpu.Count == 0)
        {
            Console.WriteLine("fps 0 (no frames measured)");
            return code == 0 ? 1 : code;
        }
        double avgFrame = frameMs.Average();
        double n = cpu.Count;
        // The first line is the figure: frames per second of the busiest scene, never capped.
        Console.WriteLine(string.Create(ci, $"fps {1000.0 / avgFrame:0.0}"));
        Console.WriteLine(string.Create(ci, $"  busiest scene, {cpu.Count} frames (top tier reached after {ffFrames} drawn frames of fast play; in battle {battleFrames} frames)"));
        Console.WriteLine(string.Create(ci, $"  renderer            {backend?.Gl.Renderer}"));
        Console.WriteLine(string.Create(ci, $"  quality tier        {tier?.ToString() ?? "?"} ({tierHow}; {tierChanges} changes while measured), render scale {renderScale:0.00}"));
        Console.WriteLine(string.Create(ci, $"  frame ms            {avgFrame:0.00} (p95 {Percentile(frameMs, 0.95):0.00})"));
        Console.WriteLine(string.Create(ci, $"  triangles per pass  shadow {shadowTris / n:0}, opaque {opaqueTris / n:0}, blended and particles {blendedTris / n:0}; {lowDetail / n:0} objects at low detail"));
        FramePasses.Print(phases, cpu.Count, passes);
        Console.WriteLine(string.Create(ci, $"  interface ms        {interfaceMs / n:0.00} {(passes ? "drawing the overlay, drained" : "submitting and flushing the overlay")} (outlined texts included), {(drawnFirst ? "drawn first with the view under it" : "drawn over the view")}"));
        if (alternateOrder)
            Console.WriteLine(string.Create(ci, $"  interface order     first {Mean(orderMs[0]):0.00} ms a frame over {orderMs[0].Count} frames, last {Mean(orderMs[1]):0.00} over {orderMs[1].Count} (alternating every {AlternateFrames} frames)"));
        Console.WriteLine(string.Create(ci, $"  GL thread CPU ms    {threadCpu.Average():0.00} per frame (driver work on the submitting thread included); managed: engine step {step.Average():0.00}, scene collection {collect.Average():0.00}"));
        Console.WriteLine(string.Create(ci, $"  loop wall ms        {cpu.Average():0.00} up to the swap (p95 {Percentile(cpu, 0.95):0.00})"));
        Console.WriteLine(string.Create(ci, $"  draw calls/frame    {draws.Average():0.0} (max {draws.Max()}; max scene {sceneDraws}, shadow {shadowDraws}, post {postDraws}, interface {uiDraws})"));
        Console.WriteLine(string.Create(ci, $"  instances (max)     {instances}, particles (max) {particles}"));
        double perFrame = (allocEnd - allocStart - driverBytes) / (double)Math.Max(1, cpu.Count);
        Console.WriteLine(string.Create(ci, $"  managed bytes/frame {steadyBytes / (double)Math.Max(1, steadyFrames):0} in {steadyFrames} steady frames ({steadyBytes} B in all); {perFrame:0} over all frames with the battles' starts and ends and the crowd's refills (gen0 collections {gcCount}); the benchmark's own respawns and confetti {driverBytes / (double)Math.Max(1, cpu.Count):0} more"));
        Console.WriteLine(string.Create(ci, $"  game benchmark {width}x{height}; start-up to first frame {firstFrameMs:0} ms from process start, {mainToFirstMs} ms from Main, {outlineMs:0.0} ms of it baking {outlineCells} text outlines"));
        if (shotFrame >= 0) Console.WriteLine($"  screenshot          {screenshotPath} (frame {shotFrame})");
        return code;
    }

    private static double Mean(List<double> v) => v.Count == 0 ? 0 : v.Average();

    private static double Percentile(List<double> v, double q)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s[Math.Min(s.Length - 1, (int)(q * s.Length))];
    }
}
