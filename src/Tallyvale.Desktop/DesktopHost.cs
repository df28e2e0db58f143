using System.Diagnostics;
using Raylib_cs;
using Tallyvale.Desktop.Audio;
using Tallyvale.Desktop.Graphics;
using Tallyvale.Desktop.UI;
using Tallyvale.Engine;

namespace Tallyvale.Desktop;

/// <summary>
/// The desktop loop: one window, one engine context; each frame polls input, steps the engine, renders the scene
/// through the HDR chain, draws the interface, pumps audio and saves any screenshot asked for.
/// </summary>
public static class DesktopHost
{
    /// <summary>The renderer of the running host (stats for benchmarks), or null.</summary>
    public static SceneRenderer? Renderer { get; private set; }

    /// <summary>The draw statistics of the last frame of the last run.</summary>
    public static RenderStats? LastStats { get; private set; }

    /// <summary>Whether the last run drew the interface first and the 3-D view under it (see <see cref="DesktopRunOptions.InterfaceFirst"/>).</summary>
    public static bool InterfaceDrawnFirst { get; private set; }

    private static string? requestedShot;

    /// <summary>Saves the next drawn frame (scene and interface) as a PNG at path; for tools that pick the moment.</summary>
    public static void RequestScreenshot(string path) => requestedShot = path;

    /// <summary>Runs until the window closes or the frame budget is spent; returns the process exit code.</summary>
    public static int Run(DesktopRunOptions options)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var context = EngineContext.Boot(options.Engine ?? new EngineOptions());
        var (width, height) = options.RememberWindow
            ? WindowPlacement.StoredSize(context.Settings, options.Width, options.Height)
            : (options.Width, options.Height);
        // Warm-up work (code the set-up runs first) goes on while the window and its GL context are made.
        if (options.Warmup is { } warm) _ = Task.Run(warm);
        Raylib.InitWindow(width, height, options.Title);
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("No window could be opened."); EngineContext.Reset(); return 1; }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        var icon = GameIcon.Make(128);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        if (options.RememberWindow) WindowPlacement.Restore(context.Settings);
        if (options.Fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        DesktopDevice.Apply(context);
        context.Input.LastDevice = InputDevice.KeyboardMouse;
        int fps = options.Uncapped ? 0 : options.TargetFps;
        context.Device.TargetFrameRate = fps;
        // The loop paces itself (FramePacer); raylib never waits.
        Raylib.SetTargetFPS(0);
        UpdateScreen(context);

        var input = new DesktopInput();
        var renderer = new SceneRenderer(context.Log.Warning) { AdaptQuality = options.AdaptQuality ?? options.FixedDeltaTime is null };
        Renderer = renderer;
        if (options.Audio) DesktopAudioOutput.Start(context);
        var shots = new HashSet<int>(options.ScreenshotAtFrames);
        // A terminal's Ctrl+C, a hang-up or the session's SIGTERM end the game as closing the window does.
        using var signals = QuitSignals.Listen();
        bool everFocused = false, wasFocused = true;
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer(clock) { TargetFps = fps };
        double lastFrameEnd = 0, lastThreadCpu = ThreadCpuClock.Milliseconds();
        int exitCode = 0;
        bool? windowAlpha = null;
        try
        {
            // The font atlases are there before the set-up lays out its first texts, so nothing is laid out twice.
            DesktopUiRenderer.Install(context);
            options.Setup?.Invoke(context);
            for (int frame = 0; options.Frames is not int max || frame < max; frame++)
            {
                if (Raylib.WindowShouldClose() || signals.Requested) { context.Quit(); break; }
                double cpuStart = clock.Elapsed.TotalMilliseconds;

                bool focused = Raylib.IsWindowFocused();
                everFocused |= focused;
                if (!focused && wasFocused) { context.Input.ReleaseAll(); input.Forget(); }
                wasFocused = focused;
                bool minimised = Raylib.IsWindowMinimized();
                bool paused = minimised || (options.PauseOnFocusLoss && everFocused && !focused);
                context.SetPaused(paused);

                // A minimised window draws nothing and wakes a few times a second.
                int wantFps = minimised ? MinimisedFps : options.Uncapped ? 0 : context.Device.TargetFrameRate;
                if (wantFps != fps)
                {
                    fps = wantFps;
                    pacer.TargetFps = fps;
                }
                UpdateScreen(context);
                int w = context.Screen.Width, h = context.Screen.Height;
                double stepStart = clock.Elapsed.TotalMilliseconds;
                input.Sample(context, h);
                if (input.TakeFullscreenToggle()) ToggleFullscreen(context, options);
                options.PerFrame?.Invoke(context, frame);
                float dt = options.FixedDeltaTime ?? Raylib.GetFrameTime();
                context.Step(frame == 0 && options.FixedDeltaTime is null ? 1f / 60f : dt);
                input.SyncClipboard(context.Device);
                double stepMs = clock.Elapsed.TotalMilliseconds - stepStart;
                if (context.QuitRequested) break;

                Raylib.BeginDrawing();
                if (minimised) Raylib.ClearBackground(Raylib_cs.Color.Black);
                else
                {
                    windowAlpha ??= WindowAlpha.Probe();
                    InterfaceDrawnFirst = (options.InterfaceFirst ?? true) && windowAlpha == true;
                    if (InterfaceDrawnFirst)
                    {
                        // The interface goes first and is handed to the rasteriser while the 3-D view is prepared;
                        // the view is then drawn under it.
                        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                        DesktopUiRenderer.Draw(context, w, h);
                        GpuSync.Flush();
                        RenderView(context, renderer, input, w, h);
                        renderer.Present(w, h, underInterface: true);
                    }
                    else
                    {
                        RenderView(context, renderer, input, w, h);
                        renderer.Present(w, h);
                        DesktopUiRenderer.Draw(context, w, h);
                    }
                    renderer.Stats.AddInterface(DesktopUiRenderer.LastBatchCount);
                }
                if (shots.Contains(frame)) SaveScreenshot(options.ScreenshotPath ?? Path.Combine(options.ScreenshotDir, $"frame_{frame:D4}.png"));
                if (requestedShot is { } shot) { requestedShot = null; SaveScreenshot(shot); }
                double cpuEnd = clock.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();
                if (options.Audio) DesktopAudioOutput.Pump();
                // The frame's work up to and with the swap, before any wait for the frame rate.
                renderer.LastWorkSeconds = (float)((clock.Elapsed.TotalMilliseconds - lastFrameEnd) / 1000.0);
                pacer.Wait(lastFrameEnd);
                double now = clock.Elapsed.TotalMilliseconds;
                var s = renderer.Stats;
                double threadCpu = ThreadCpuClock.Milliseconds();
                options.OnFrame?.Invoke(new FrameReport(frame, cpuEnd - cpuStart, now - lastFrameEnd, s.DrawCalls, s.Instances, s.Particles, stepMs, threadCpu - lastThreadCpu));
                lastFrameEnd = now;
                lastThreadCpu = threadCpu;
            }
            if (!context.QuitRequested) context.Quit();
            if (options.RememberWindow) WindowPlacement.Save(context.Settings);
        }
        catch (Exception e)
        {
            context.Log.Error("Desktop loop stopped: " + e);
            exitCode = 2;
        }
        finally
        {
            if (options.Audio) DesktopAudioOutput.Stop();
            LastStats = renderer.Stats;
            renderer.Dispose();
            Renderer = null;
            context.End();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private const int MinimisedFps = 10;

    private static void RenderView(EngineContext context, SceneRenderer renderer, DesktopInput input, int w, int h)
    {
        input.SampleMidFrame(context, h);
        renderer.Render(context, w, h);
        input.SampleMidFrame(context, h);
    }

    private static void ToggleFullscreen(EngineContext context, DesktopRunOptions options)
    {
        Raylib.ToggleBorderlessWindowed();
        if (options.RememberWindow) WindowPlacement.Save(context.Settings);
    }

    private static void UpdateScreen(EngineContext context)
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        var screen = context.Screen;
        if (screen.Width == w && screen.Height == h) return;
        screen.Width = w;
        screen.Height = h;
        screen.SafeArea = new Rect(0, 0, w, h);
    }

    private static unsafe void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        Image img = Raylib.LoadImageFromScreen();
        // Screen reads carry the framebuffer's alpha; a PNG of the window must be opaque.
        var px = (Raylib_cs.Color*)img.Data;
        for (int i = 0, n = img.Width * img.Height; i < n; i++) px[i].A = 255;
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }
}
