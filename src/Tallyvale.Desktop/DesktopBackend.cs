using Raylib_cs;
using Tallyvale.Desktop.Audio;
using Tallyvale.Desktop.Graphics;
using Tallyvale.Desktop.UI;
using Tallyvale.Engine;

namespace Tallyvale.Desktop;

/// <summary>
/// Everything one open window draws and plays with: its driver's description, the scene renderer, the interface
/// renderer, the quality control, the input reader and the audio output. Made once the window is open and disposed
/// before it closes; nothing of it outlives the window or is seen by another one.
/// </summary>
public sealed class DesktopBackend : IDisposable
{
    private string? requestedShot;
    private bool? windowAlpha;

    /// <summary>Builds the backend of the open window for its context.</summary>
    public DesktopBackend(EngineContext context, DesktopRunOptions options)
    {
        Gl = GlInfo.Read();
        var clock = new PassClock(options.DrainPasses);
        Interface = new DesktopUiRenderer(Gl, clock, context.Log.Warning);
        Scene = new SceneRenderer(Gl, clock, Interface, context.Log.Warning) { PinnedDetail = options.PinnedDetail };
        Quality = new QualityControl(Gl.Renderer, options.Quality, options.AdaptQuality ?? options.FixedDeltaTime is null);
        if (options.Audio) Audio = new DesktopAudioOutput(context);
    }

    public GlInfo Gl { get; }
    public SceneRenderer Scene { get; }
    public DesktopUiRenderer Interface { get; }
    public QualityControl Quality { get; }

    /// <summary>The audio output, or null when the run has no sound.</summary>
    public DesktopAudioOutput? Audio { get; }

    internal DesktopInput Input { get; } = new();

    /// <summary>Whether the last frame drew the interface first and the 3-D view under it.</summary>
    public bool InterfaceDrawnFirst { get; private set; }

    /// <summary>Saves the next drawn frame (scene and interface) as a PNG at path; for tools that pick the moment.</summary>
    public void RequestScreenshot(string path) => requestedShot = path;

    /// <summary>Draws the frame into the window's back buffer: a minimised window only clears; otherwise the
    /// interface goes first, handed to the rasteriser while the 3-D view is prepared and drawn under it, where the
    /// window keeps an alpha channel and the run allows it, else the view first and the interface over it.</summary>
    /// <param name="drawView">False: the 3-D view drawn last is shown again (an idle frame).</param>
    /// <param name="measured">False: the frame says nothing of what the renderer costs, and the quality governor
    /// does not see it.</param>
    internal void Draw(EngineContext context, int width, int height, bool minimised, bool? interfaceFirst, bool drawView = true, bool measured = true)
    {
        Raylib.BeginDrawing();
        if (minimised)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        windowAlpha ??= WindowAlpha.Probe();
        InterfaceDrawnFirst = (interfaceFirst ?? true) && windowAlpha == true;
        if (InterfaceDrawnFirst)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Interface.Draw(context, width, height);
            GpuSync.Flush();
            if (drawView) DrawView(context, width, height, measured);
            Scene.Present(width, height, underInterface: true);
        }
        else
        {
            if (drawView) DrawView(context, width, height, measured);
            Scene.Present(width, height);
            Interface.Draw(context, width, height);
        }
        Scene.Stats.AddInterface(Interface.LastBatchCount);
    }

    private void DrawView(EngineContext context, int width, int height, bool measured)
    {
        Input.SampleMidFrame(context, height);
        Quality.BeginFrame(context, measured);
        Scene.Render(context, width, height, Quality.Settings, Quality.RenderScale);
        Input.SampleMidFrame(context, height);
    }

    /// <summary>Saves the drawn frame where asked, before it is presented: to path, and where a tool asked.</summary>
    internal void SaveScreenshots(string? path)
    {
        if (path is not null) Screenshot.Save(path);
        if (requestedShot is { } shot)
        {
            requestedShot = null;
            Screenshot.Save(shot);
        }
    }

    /// <summary>Shows the drawn frame and refills the audio stream.</summary>
    internal void Present()
    {
        Raylib.EndDrawing();
        Audio?.Pump();
    }

    public void Dispose()
    {
        Input.Dispose();
        Audio?.Dispose();
        Scene.Dispose();
        Interface.Dispose();
    }
}
