/*
 * Builds the card shown while the game is paused, with buttons to resume, open the settings or go
 * to the menu. Build creates the screen and has to run before Show, which then only fades that
 * same screen in or out. The button callbacks do not hide the card themselves; they call the game
 * or the UI manager.
 */
using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>The pause card: resume or back to the menu.</summary>
public sealed class PausePanel : PanelBase
{
    public PausePanel(UIManager ui) : base(ui) { }

    public void Build()
    {
        Screen = new UIScreen(SafeArea, "Pause");
        var root = Screen.Root;
        DimBackdrop(root);
        var card = TealCard(root, Center, Vector2.Zero, new Vector2(760f, 840f)).RectTransform;
        Screen.Card = card;
        var title = UIFactory.Label(card, Loc.T("pause.title"), 76, Color.White, Top, new Vector2(0f, -110f), new Vector2(700f, 100f));
        UIFactory.AddOutline(title, TealInk, 5f);
        // The callback reads gm at the press, not at build time, and a press with no game does
        // nothing.
        var resume = UIFactory.Button(card, Loc.T("pause.resume"), Palette.UiGreen, Color.White, 60, Center, new Vector2(0f, 40f),
            new Vector2(560f, 140f), () => gm?.SetPaused(false));
        resume.SceneObject.Name = "Resume";
        Screen.Keys!.DefaultButton = resume;
        // Cancelling takes the same path as Resume, so either key ends the pause.
        Screen.Keys.OnCancel = () => gm?.SetPaused(false);
        var settings = UIFactory.Button(card, Loc.T("pause.settings"), Palette.UiPurple, Color.White, 46, Center, new Vector2(0f, -120f),
            new Vector2(560f, 120f), () => Ui.ShowSettings(), FallbackIcons.Gear);
        settings.SceneObject.Name = "Settings";
        FitLabel(settings, 26);
        UIFactory.Button(card, Loc.T("common.menu"), Palette.UiBlue, Color.White, 46, Center, new Vector2(0f, -265f),
            new Vector2(560f, 120f), () => gm?.GoToMenu(), Art.Get("hc/ic_home")).SceneObject.Name = "Menu";
    }

    public void Show(bool show)
    {
        // Before Build there is no screen to fade, so the call is ignored.
        if (Screen is null) return;
        if (show) Screen.Show(0.2f);
        else Screen.Hide(0.15f);
    }
}
