/*
 * Sets up the scene shared by the UI tests and gives them helpers for placing elements and sending
 * input. The constructor runs before each test, since xUnit creates a new instance per test.
 * Elements go under Root, and input helpers step the host themselves, so their effects can be
 * asserted as soon as they return.
 */
using System.Numerics;
using Tallyvale.Engine.UI;

namespace Tallyvale.Engine.Tests.UI;

/// <summary>A fresh context with an overlay canvas on the 1080 × 1920 reference, an event system and the built-in font.</summary>
public abstract class UITest : EngineTest
{
    protected UITest()
    {
        // Set before any text exists, so that measurements don't depend on the fonts installed on
        // the machine.
        FontLibrary.Current.Default = FontLibrary.Current.Builtin;
        var es = new SceneObject("EventSystem");
        Events = es.AddComponent<EventSystem>();
        var ui = SceneObject.CreateUI("UI");
        Canvas = ui.AddComponent<Canvas>();
        Scaler = ui.AddComponent<CanvasScaler>();
        Root = ui.RectTransform!;
    }

    protected Canvas Canvas { get; }
    protected CanvasScaler Scaler { get; }
    protected RectTransform Root { get; }
    protected EventSystem Events { get; }
    protected Input Input => Context.Input;

    protected static RectTransform Element(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string name = "E")
    {
        var rt = SceneObject.CreateUI(name, parent).RectTransform!;
        rt.Anchor = anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Anchored at the parent's centre, so pos is an offset from there.
    /// </summary>
    protected static Image ImageAt(Transform parent, Vector2 pos, Vector2 size, string name = "Image")
    {
        var rt = Element(parent, new Vector2(0.5f, 0.5f), pos, size, name);
        return rt.SceneObject.AddComponent<Image>();
    }

    /// <summary>Screen pixel of a canvas point given from the canvas centre.</summary>
    protected Vector2 Screen(Vector2 fromCentre) =>
        new Vector2(Context.Screen.Width, Context.Screen.Height) * 0.5f + fromCentre * Canvas.ScaleFactor;

    /// <summary>
    /// Press and release each get a step of their own; if both were set before one step, only the
    /// final state would be left to see.
    /// </summary>
    protected void Press(Vector2 screen) { Input.SetPointer(screen, true); Host.Step(); }
    protected void Release(Vector2 screen) { Input.SetPointer(screen, false); Host.Step(); }
    protected void Click(Vector2 screen) { Press(screen); Release(screen); }

    protected void Key(Key k) { Input.SetKey(k, true); Host.Step(); Input.SetKey(k, false); Host.Step(); }
    protected void Type(string s) { Input.Type(s); Host.Step(); }
}
