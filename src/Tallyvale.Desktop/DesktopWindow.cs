using Raylib_cs;
using Tallyvale.Engine;

namespace Tallyvale.Desktop;

/// <summary>
/// The window's part of the loop: opening it, and each frame its focus and minimised state, which reach the game as
/// the app pause; the fullscreen toggle; where it is kept between runs.
/// </summary>
internal sealed class DesktopWindow
{
    private readonly DesktopRunOptions options;
    private bool everFocused, wasFocused = true;

    public DesktopWindow(DesktopRunOptions options) => this.options = options;

    /// <summary>Opens the portrait window for a context (sized and placed as the last run left it where the run
    /// remembers); false when none could be opened.</summary>
    public static bool Open(EngineContext context, DesktopRunOptions options)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var (width, height) = options.RememberWindow
            ? WindowPlacement.StoredSize(context.Settings, options.Width, options.Height)
            : (options.Width, options.Height);
        Raylib.InitWindow(width, height, options.Title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        var icon = GameIcon.Make(128);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        if (options.RememberWindow)
        {
            // a first start fits the screen; later ones come back where the player left the window
            if (options.FitFirstWindow && !WindowPlacement.HasStored(context.Settings)) WindowPlacement.FitFirst();
            else WindowPlacement.Restore(context.Settings);
        }
        if (options.Fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        DesktopDevice.Apply(context);
        context.Device.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        context.Input.LastDevice = InputDevice.KeyboardMouse;
        // The loop paces itself (FramePacer); raylib never waits.
        Raylib.SetTargetFPS(0);
        UpdateScreen(context);
        return true;
    }

    /// <summary>Reads focus and minimised state: input held when focus went is released, and the game is paused
    /// while minimised or (where the run asks) unfocused after having had focus. True while minimised.</summary>
    public bool Poll(EngineContext context, DesktopInput input)
    {
        bool focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        if (!focused && wasFocused) { context.Input.ReleaseAll(); input.Forget(); }
        wasFocused = focused;
        bool minimised = Raylib.IsWindowMinimized();
        context.SetPaused(minimised || (options.PauseOnFocusLoss && everFocused && !focused));
        return minimised;
    }

    public void ToggleFullscreen(EngineContext context)
    {
        bool leaving = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        // The windowed size is kept before going fullscreen; on the way back the window may still report the
        // fullscreen size for a while, so only the state is stored then.
        if (options.RememberWindow && !leaving) WindowPlacement.Save(context.Settings);
        Raylib.ToggleBorderlessWindowed();
        if (options.RememberWindow) WindowPlacement.SaveFullscreen(context.Settings, !leaving);
        context.Device.Fullscreen = shownFullscreen = !leaving;
    }

    /// <summary>Switches fullscreen when the game asked for it (the settings), and tells the game the state.</summary>
    public void FollowFullscreen(EngineContext context)
    {
        bool actual = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (context.Device.Fullscreen != shownFullscreen && context.Device.Fullscreen != actual) ToggleFullscreen(context);
        else context.Device.Fullscreen = shownFullscreen = actual;
    }

    private bool shownFullscreen;

    /// <summary>Keeps the window's size and place for the next run, where the run remembers them.</summary>
    public void Remember(EngineContext context)
    {
        if (options.RememberWindow) WindowPlacement.Save(context.Settings);
    }

    /// <summary>The engine's screen follows the window's drawable size.</summary>
    public static void UpdateScreen(EngineContext context)
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        var screen = context.Screen;
        if (screen.Width == w && screen.Height == h) return;
        screen.Width = w;
        screen.Height = h;
        screen.SafeArea = new Rect(0, 0, w, h);
    }
}
