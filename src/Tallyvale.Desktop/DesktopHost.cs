using System.Diagnostics;
using Raylib_cs;
using Tallyvale.Engine;

namespace Tallyvale.Desktop;

/// <summary>
/// The desktop loop: one window, one engine context, one <see cref="DesktopBackend"/>; each frame polls the window
/// and input, steps the engine, draws, saves any screenshot asked for, presents and waits for the frame rate.
/// </summary>
public static class DesktopHost
{
    private const int MinimisedFps = 10;

    // raylib drives one window per process: runs on several threads take turns at it, and share nothing else.
    private static readonly object WindowTurn = new();

    /// <summary>Runs until the window closes or the frame budget is spent; returns the process exit code.</summary>
    public static int Run(DesktopRunOptions options)
    {
        lock (WindowTurn) return RunWindow(options);
    }

    private static int RunWindow(DesktopRunOptions options)
    {
        EngineContext context;
        try { context = EngineContext.Boot(options.Engine ?? new EngineOptions()); }
        catch (Tallyvale.Engine.Storage.DataFolderInUseException e)
        {
            // the other game owns the saves: say so and leave without touching them
            AlreadyRunning.Show(e.Folder, options.Frames is null && options.ScreenshotPath is null);
            return 0;
        }
        // Warm-up work (code the set-up runs first) goes on while the window and its GL context are made.
        if (options.Warmup is { } warm) _ = Task.Run(warm);
        if (!DesktopWindow.Open(context, options))
        {
            Console.Error.WriteLine("No window could be opened.");
            EngineContext.Reset();
            return 1;
        }
        // A terminal's Ctrl+C, a hang-up or the session's SIGTERM end the game as closing the window does.
        using var signals = QuitSignals.Listen();
        var backend = new DesktopBackend(context, options);
        var window = new DesktopWindow(options);
        var shots = new HashSet<int>(options.ScreenshotAtFrames);
        var clock = Stopwatch.StartNew();
        int fps = options.Uncapped ? 0 : options.TargetFps;
        context.Device.TargetFrameRate = fps;
        var pacer = new FramePacer(clock) { TargetFps = fps };
        var idle = new IdlePacer(options.IdlePacing ?? options.FixedDeltaTime is null, options.IdleFps, options.IdleViewEvery);
        double lastFrameEnd = 0, lastThreadCpu = ThreadCpuClock.Milliseconds();
        int exitCode = 0;
        try
        {
            options.Started?.Invoke(backend);
            // The font atlases are there before the set-up lays out its first texts, so nothing is laid out twice.
            backend.Interface.Install(context);
            options.Setup?.Invoke(context);
            for (int frame = 0; options.Frames is not int max || frame < max; frame++)
            {
                // EndDrawing polled last; the frame's own polls keep what they saw
                if (Raylib.WindowShouldClose() || backend.Input.CloseRequested || signals.Requested) { context.Quit(); break; }
                double cpuStart = clock.Elapsed.TotalMilliseconds;

                // A minimised or hidden window draws nothing and wakes a few times a second.
                bool minimised = window.Poll(context, backend.Input) || Raylib.IsWindowHidden();
                DesktopWindow.UpdateScreen(context);
                int w = context.Screen.Width, h = context.Screen.Height;

                double stepStart = clock.Elapsed.TotalMilliseconds;
                backend.Input.Sample(context, h);
                if (backend.Input.TakeFullscreenToggle()) window.ToggleFullscreen(context);
                window.FollowFullscreen(context);
                options.PerFrame?.Invoke(context, frame);
                float dt = options.FixedDeltaTime ?? Raylib.GetFrameTime();
                context.Step(frame == 0 && options.FixedDeltaTime is null ? 1f / 60f : dt);
                backend.Input.SyncClipboard(context.Device);
                double stepMs = clock.Elapsed.TotalMilliseconds - stepStart;
                if (context.QuitRequested) break;
                if (context.SuccessorRequested)
                {
                    // the game goes on over a fresh context (another player's stores): nothing drawn or cached for
                    // the old one is kept, only the window
                    backend.Dispose();
                    context = context.StartSuccessor();
                    backend = new DesktopBackend(context, options);
                    options.Started?.Invoke(backend);
                    DesktopDevice.Apply(context);
                    context.Device.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
                    DesktopWindow.UpdateScreen(context);
                    context.Device.TargetFrameRate = fps;
                    backend.Interface.Install(context);
                    options.Setup?.Invoke(context);
                    continue;
                }

                idle.Observe(context, clock.Elapsed.TotalSeconds);
                pacer.TargetFps = minimised ? MinimisedFps : idle.FrameRate(options.Uncapped ? 0 : context.Device.TargetFrameRate);
                backend.Draw(context, w, h, minimised, options.InterfaceFirst, idle.DrawView, measured: !idle.Idle);
                backend.SaveScreenshots(shots.Contains(frame) ? options.ScreenshotPath ?? Path.Combine(options.ScreenshotDir, $"frame_{frame:D4}.png") : null);
                double cpuEnd = clock.Elapsed.TotalMilliseconds;
                backend.Present();

                // The frame's work up to and with the swap, before any wait for the frame rate.
                backend.Quality.LastWorkSeconds = (float)((clock.Elapsed.TotalMilliseconds - lastFrameEnd) / 1000.0);
                pacer.Wait(lastFrameEnd);
                double now = clock.Elapsed.TotalMilliseconds, threadCpu = ThreadCpuClock.Milliseconds();
                options.OnFrame?.Invoke(FrameReport.Of(frame, backend, cpuEnd - cpuStart, now - lastFrameEnd, stepMs, threadCpu - lastThreadCpu));
                lastFrameEnd = now;
                lastThreadCpu = threadCpu;
            }
            if (!context.QuitRequested) context.Quit();
            window.Remember(context);
        }
        catch (Exception e)
        {
            context.Log.Error("Desktop loop stopped: " + e);
            exitCode = 2;
        }
        finally
        {
            backend.Dispose();
            context.End();
            Raylib.CloseWindow();
        }
        return exitCode;
    }
}
