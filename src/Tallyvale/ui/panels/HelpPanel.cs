/*
 * Builds the help popup and keeps its control names in step with the input device last used. Build
 * lays out the fixed texts and leaves the controls line and the two boost lines empty; Fill writes
 * those three. Show calls Fill before it reveals the popup, and Update calls it again while the
 * popup is visible. Fill returns at once when the device equals shownFor, so Invalidate has to
 * reset that field before changed bindings can appear. Build must run first, as Fill does nothing
 * without its labels.
 */
using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>
/// "How to play": the goal, the controls of the device in hand (keys and mouse, pad, or touch, with the player's own
/// bindings) and the two boosts. Opened from the menu, and by itself once on a first start.
/// </summary>
public sealed class HelpPanel : PanelBase
{
    private Text? controlsHead, controls, shield, slow;
    /// <summary>
    /// The value −1 stands for no device filled in yet, so the first Fill after construction or
    /// Invalidate passes its equality check.
    /// </summary>
    private InputDevice shownFor = (InputDevice)(-1);

    public HelpPanel(UIManager ui) : base(ui) { }

    public Text? ControlsText => controls;
    public Text? ShieldText => shield;

    public void Build()
    {
        Screen = Popup("Help", Loc.T("help.title"), new Vector2(960f, 1380f), out var card);
        OpaqueCard(card);
        var goal = UIFactory.Label(card, Loc.T("help.goal"), 40, Palette.UiDark, Top, new Vector2(0f, -290f), new Vector2(860f, 250f),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        goal.SceneObject.Name = "Goal";
        FitText(goal, 26, 40);

        controlsHead = Head(card, Loc.T("help.controls"), -460f);
        controls = UIFactory.Label(card, "", 36, Palette.UiDark, Top, new Vector2(0f, -600f), new Vector2(860f, 220f),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        controls.SceneObject.Name = "Controls";
        FitText(controls, 22, 36);

        Head(card, Loc.T("help.boosts"), -760f);
        BoostIcon(card, PowerUp.Shield, -860f);
        shield = Line(card, -860f, "Shield");
        BoostIcon(card, PowerUp.SlowMotion, -990f);
        slow = Line(card, -990f, "Slow");
        var limit = UIFactory.Label(card, Loc.T("help.limit"), 32, Palette.UiDark, Top, new Vector2(0f, -1100f), new Vector2(860f, 70f),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        FitOneLine(limit, 22);

        // The handler reads Screen when tapped, not now. The button is also made the popup's
        // default button below, which needs Screen to be set already.
        var ok = UIFactory.Button(card, Loc.T("help.ok"), Palette.UiGreen, Color.White, 52, Top, new Vector2(0f, -1240f),
            new Vector2(520f, 130f), () => Screen.Hide(0.2f));
        ok.SceneObject.Name = "Ok";
        FitLabel(ok, 28);
        Screen.Keys!.DefaultButton = ok;
    }

    private static Text Head(RectTransform card, string text, float y)
    {
        var t = UIFactory.Label(card, text, 44, Palette.UiPurple, Top, new Vector2(0f, y), new Vector2(860f, 70f), TextAnchor.MiddleCenter, FontStyle.Bold);
        FitOneLine(t, 28);
        return t;
    }

    private static void BoostIcon(RectTransform card, PowerUp p, float y)
    {
        var art = p == PowerUp.Shield ? Art.Shield : Art.Slow;
        var icon = UIFactory.Icon(card, BoostSprite(p), Top, new Vector2(-370f, y), new Vector2(100f, 100f));
        // When BoostSprite returns something other than the boost's own art, the icon is tinted
        // with the boost's colour; the art itself keeps its own colours.
        if (!ReferenceEquals(icon.Sprite, art)) icon.Color = p == PowerUp.Shield ? ShieldColor : SlowColor;
    }

    private static Text Line(RectTransform card, float y, string name)
    {
        var t = UIFactory.Label(card, "", 34, Palette.UiDark, Top, new Vector2(60f, y), new Vector2(740f, 120f), TextAnchor.MiddleLeft, FontStyle.Normal);
        t.SceneObject.Name = name;
        FitText(t, 22, 34);
        return t;
    }

    public void Show()
    {
        // Filling comes before showing so that the popup does not appear with empty lines or the
        // previous device's names.
        Fill(EngineContext.Current.Input.LastDevice);
        Screen?.Show(0.28f);
    }

    /// <summary>Follows the device in hand while open.</summary>
    public void Update()
    {
        if (Visible) Fill(EngineContext.Current.Input.LastDevice);
    }

    private void Fill(InputDevice device)
    {
        // The label checks come before shownFor is stored, so a call made before Build does not
        // mark the device as filled.
        if (device == shownFor || controls is null || shield is null || slow is null) return;
        shownFor = device;
        // Any device other than keyboard with mouse or gamepad falls through to the touch text,
        // which names no bindings.
        controls.Value = device switch
        {
            InputDevice.KeyboardMouse => Loc.F("help.keys", ControlNames.Keys(InputAction.SteerLeft), ControlNames.Keys(InputAction.SteerRight),
                ControlNames.Keys(InputAction.Pause), ControlNames.Keys(InputAction.Confirm)),
            InputDevice.Gamepad => Loc.F("help.pad", ControlNames.Of(Bindings.Get(InputAction.SteerLeft).Pad), ControlNames.Of(Bindings.Get(InputAction.SteerRight).Pad),
                ControlNames.Of(Bindings.Get(InputAction.Pause).Pad), ControlNames.Of(Bindings.Get(InputAction.Confirm).Pad)),
            _ => Loc.T("help.touch"),
        };
        shield.Value = Loc.F("help.shield", Badge(InputAction.Shield, device));
        slow.Value = Loc.F("help.slow", Badge(InputAction.Slow, device));
    }

    private static string Badge(InputAction a, InputDevice device)
    {
        // Keyboard names come from Keys, as in the controls line above; other devices go through
        // For. An empty name gives an empty badge instead of bare brackets, while a name such as Q
        // gives a bold [Q].
        string label = device == InputDevice.KeyboardMouse ? ControlNames.Keys(a) : ControlNames.For(a, device);
        return label.Length == 0 ? "" : "<b>[" + label + "]</b>";
    }

    /// <summary>Forgets what was filled in, so the next show fills it afresh (bindings changed).</summary>
    public void Invalidate() => shownFor = (InputDevice)(-1);
}
