/*
 * Lets the player rebind each action through a grid of buttons, two key slots and one pad slot per
 * row. Choosing a button calls Wait, which marks the slot in the shared waiting field and asks the
 * event system for the next press; Take then binds it, gives up or asks again. Refresh redraws the
 * labels and the status line from the bindings and that field, so it follows each change of
 * either. Cancel drops a pending wait when the card is reopened, reset or found closed by Update.
 */
using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>
/// The controls card: for steering, both boosts, pause and start, two keys and a pad button each. Choosing a slot
/// waits for the next key (or pad button) and binds it; Esc, or the pad's B, leaves the slot as it was. A reset puts
/// every binding back.
/// </summary>
public sealed class ControlsPanel : PanelBase
{
    private const float RowHeight = 110f;
    /// <summary>
    /// Row is the action's numeric value and column the slot, so the actions must be numbered from
    /// 0 without gaps.
    /// </summary>
    private readonly Button?[,] slots = new Button?[Bindings.All.Length, 3];
    private Text? status;
    /// <summary>
    /// Decides what Take does with a press and which label shows the ellipsis; null means nothing
    /// is being bound.
    /// </summary>
    private (InputAction Action, int Slot)? waiting;

    public ControlsPanel(UIManager ui) : base(ui) { }

    /// <summary>The slot waiting for a key or button, or null.</summary>
    public (InputAction Action, int Slot)? Waiting => waiting;

    public void Build()
    {
        // The card grows with the rows: six actions would give 420 + 6 * 110 = 1080.
        float height = 420f + Bindings.All.Length * RowHeight;
        Screen = Popup("Controls", Loc.T("controls.title"), new Vector2(980f, height), out var card);
        OpaqueCard(card);
        // While a slot waits, cancel must not close the card, because Take uses the same press to
        // end the wait.
        Screen.Keys!.OnCancel = () => { if (waiting is null) Screen.Hide(0.2f); };

        float y = -165f;
        Head(card, Loc.T("controls.keys"), new Vector2(45f, y), 370f);
        Head(card, Loc.T("controls.pad"), new Vector2(345f, y), 210f);
        y -= 80f;
        foreach (var a in Bindings.All)
        {
            var label = UIFactory.Label(card, Loc.T(NameKey(a)), 38, Palette.UiDark, Top, new Vector2(-310f, y), new Vector2(300f, 90f),
                TextAnchor.MiddleLeft);
            FitOneLine(label, 24);
            for (int s = 0; s < 3; s++)
            {
                var action = a;
                // The loop variable is shared by the lambdas, so without this copy each button
                // would ask for slot 3.
                int slot = s;
                // Key columns stand 190 apart and are 180 wide, leaving a gap of 10; their heading
                // sits midway, at 45.
                float x = s switch { 0 => -50f, 1 => 140f, _ => 345f };
                float w = s == 2 ? 210f : 180f;
                var b = UIFactory.Button(card, "", s == 2 ? Palette.UiPurple : Palette.UiBlue, Color.White, 36, Top, new Vector2(x, y),
                    new Vector2(w, 90f), () => Wait(action, slot));
                b.SceneObject.Name = "Bind_" + a + "_" + s;
                FitLabel(b, 20, 10f);
                slots[(int)a, s] = b;
            }
            y -= RowHeight;
        }
        status = UIFactory.Label(card, "", 32, Palette.UiDark, Top, new Vector2(0f, y - 5f), new Vector2(880f, 80f), TextAnchor.MiddleCenter, FontStyle.Normal);
        status.SceneObject.Name = "Status";
        FitText(status, 22, 32);
        var reset = UIFactory.Button(card, Loc.T("controls.reset"), Palette.UiOrange, Color.White, 40, Top, new Vector2(0f, y - 110f),
            new Vector2(560f, 100f), () =>
            {
                // Ends any wait first, or Refresh would still draw the ellipsis and the next press
                // would overwrite a restored binding.
                Cancel();
                Bindings.ResetAll();
                Refresh();
            });
        reset.SceneObject.Name = "Reset";
        FitLabel(reset, 24);
        Screen.Keys.FirstFocus = slots[0, 0];
    }

    private static void Head(RectTransform card, string text, Vector2 pos, float width)
    {
        var t = UIFactory.Label(card, text, 30, Palette.UiPurple, Top, pos, new Vector2(width, 60f), TextAnchor.MiddleCenter, FontStyle.Bold);
        FitOneLine(t, 20);
    }

    public static string NameKey(InputAction a) => a switch
    {
        InputAction.SteerLeft => "controls.left",
        InputAction.SteerRight => "controls.right",
        InputAction.Shield => "controls.shield",
        InputAction.Slow => "controls.slow",
        InputAction.Pause => "controls.pause",
        _ => "controls.confirm",
    };

    public void Show()
    {
        Cancel();
        Refresh();
        Screen?.Show(0.25f);
    }

    /// <summary>Waits for the key or button that goes into the slot (0 and 1 keys, 2 the pad button).</summary>
    public void Wait(InputAction a, int slot)
    {
        var es = EventSystem.Current;
        // Without an event system no press could arrive, so the slot is not marked as waiting.
        if (es is null) return;
        // Choosing another slot during a wait simply replaces the target, as Take reads this field
        // when the press comes.
        waiting = (a, slot);
        Refresh();
        es.CaptureNextPress = e => Take(e);
    }

    private void Take(InputEvent e)
    {
        if (waiting is not { } w) return;
        // Only a key press is compared with Escape; other events are judged by their button, where
        // Back cancels as well as B.
        bool cancel = e.Kind == InputEventKind.KeyDown ? e.Key == Key.Escape : e.Button is GamepadButton.B or GamepadButton.Back;
        if (!cancel)
        {
            // The device must match the slot: a pad button pressed while slot 0 waits fits neither
            // branch, so the wait goes on.
            if (w.Slot < 2 && e.Kind == InputEventKind.KeyDown && Bindings.Bindable(e.Key)) Bindings.SetKey(w.Action, w.Slot, e.Key);
            else if (w.Slot == 2 && e.Kind == InputEventKind.ButtonDown && Bindings.Bindable(e.Button)) Bindings.SetPad(w.Action, e.Button);
            else
            {
                // a key for a pad slot, or one kept by the interface: keep waiting
                if (EventSystem.Current is { } es) es.CaptureNextPress = ev => Take(ev);
                return;
            }
        }
        // Reached after a binding and after a cancel alike; a cancel has changed no binding by
        // now.
        waiting = null;
        Refresh();
    }

    private void Cancel()
    {
        // With no wait of its own, the panel leaves the event system's capture handler alone.
        if (waiting is null) return;
        waiting = null;
        if (EventSystem.Current is { } es) es.CaptureNextPress = null;
    }

    public void Refresh()
    {
        foreach (var a in Bindings.All)
        {
            var b = Bindings.Get(a);
            for (int s = 0; s < 3; s++)
            {
                var button = slots[(int)a, s];
                // Slots are null until Build has run, and are then skipped.
                var label = button is null ? null : UIFactory.ButtonLabel(button);
                if (label is null) continue;
                bool wait = waiting is { } w && w.Action == a && w.Slot == s;
                label.Value = wait ? "…" : s switch { 0 => ControlNames.Of(b.First), 1 => ControlNames.Of(b.Second), _ => ControlNames.Of(b.Pad) };
            }
        }
        if (status is not null)
            status.Value = waiting is { } wt ? Loc.T(wt.Slot == 2 ? "controls.waitPad" : "controls.waitKey") : Loc.T("controls.fixed");
    }

    /// <summary>A card closed while it waited (its close button) no longer takes the next key.</summary>
    public void Update()
    {
        if (waiting is not null && !Visible) Cancel();
    }
}
