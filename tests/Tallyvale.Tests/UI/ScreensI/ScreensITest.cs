using System.Numerics;
using Tallyvale.App;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.Widgets;

namespace Tallyvale.Tests.UI.ScreensI;

/// <summary>
/// Base for the frame, HUD, menu, game-over, pause and continue screens: the whole game headless and offline with
/// the shipped strings table, English unless a test picks another language.
/// </summary>
public abstract class ScreensITest : IDisposable
{
    private readonly string root;

    protected ScreensITest(bool shippedArt = false)
    {
        root = Path.Combine(Path.GetTempPath(), "tallyvale-scr1-" + Guid.NewGuid().ToString("N"));
        var options = EngineOptions.ForTests(Path.Combine(root, "data"));
        // unless asked, these screens are checked as they look without the shipped fonts and art
        if (!shippedArt) options.ResourceRoots = BareResources.Roots(options.DataFolder!);
        Host = new HeadlessHost(options);
        Context.Device.Language = "en";
    }

    protected HeadlessHost Host { get; }
    protected EngineContext Context => Host.Context;
    protected GameManager Game { get; private set; } = null!;
    protected UIManager Ui { get; private set; } = null!;

    /// <summary>Creates the game (offline unless a configuration is given) and runs its first frame, which shows the menu.</summary>
    protected void Boot(int best = 0, int coins = 0, string config = "{\"useServer\":false}")
    {
        if (best > 0) Context.Settings.SetInt(GameManager.BestKey, best);
        if (coins > 0) Context.Settings.SetInt(Tallyvale.Services.LocalWalletService.CoinKey, coins);
        string file = Path.Combine(Context.Options.DataFolder!, "Resources", "Tallyvale", "TallyvaleConfig.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, config);
        Context.Resources.ClearCache();
        Game = GameSetup.Create();
        Ui = Game.Interface ?? throw new InvalidOperationException("the run controller built no interface");
        Host.Step();
    }

    protected UIScreen Screen(string name) => UiProbe.Screen(Ui, name);

    /// <summary>A child of a screen by its object name (the first in build order).</summary>
    protected static T Find<T>(UIScreen screen, string name) where T : Component
    {
        var all = new List<T>();
        screen.Root.SceneObject.GetComponentsInChildren(all, includeInactive: true);
        return all.FirstOrDefault(c => c.SceneObject.Name == name)
            ?? throw new InvalidOperationException($"no {typeof(T).Name} named {name} in {screen.Root.SceneObject.Name}");
    }

    /// <summary>A tap as the player makes it: nothing happens on a disabled or hidden button.</summary>
    protected static void Tap(Button b)
    {
        if (!b.IsActiveAndEnabled || !b.IsInteractable()) return;
        b.OnClick.Invoke();
    }

    protected static string Label(Button b) => UIFactory.ButtonLabel(b)!.Value;

    /// <summary>Steps frames covering the given seconds of frame time.</summary>
    protected void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>One frame of the given length (the clock's stall clamp is lifted for it).</summary>
    protected void Frame(float seconds)
    {
        float keep = Host.FrameTime;
        Context.Clock.MaxDeltaTime = 100f;
        Host.FrameTime = seconds;
        Host.Step();
        Host.FrameTime = keep;
    }

    protected void Press(Key key)
    {
        Context.Input.SetKey(key, true);
        Host.Step();
        Context.Input.SetKey(key, false);
        Host.Step();
    }

    /// <summary>Drags the pointer so the steering target lands on x, then releases.</summary>
    protected void SteerTo(float x)
    {
        float dx = (x - Game.SteerX) / (Game.Config.roadWidth * Game.Config.steerSensitivity) * Context.Screen.Width;
        Context.Input.SetPointer(new Vector2(540, 400), true);
        Host.Step();
        Context.Input.SetPointer(new Vector2(540 + dx, 400), true);
        Host.Step();
        Context.Input.SetPointer(new Vector2(540 + dx, 400), false);
        Host.Step();
    }

    protected static float ScaleOf(Component c) => c.Transform.LocalScale.X;

    protected static float ScaleOf(Transform t) => t.LocalScale.X;

    public virtual void Dispose()
    {
        Host.Dispose();
        try { if (Directory.Exists(root)) Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
