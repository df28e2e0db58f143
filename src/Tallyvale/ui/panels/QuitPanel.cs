using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>"Quit?": asked by the menu's Quit button and by Esc on the menu; yes ends the game as closing the window does.</summary>
public sealed class QuitPanel : PanelBase
{
    public QuitPanel(UIManager ui) : base(ui) { }

    public void Build()
    {
        Screen = Popup("Quit", Loc.T("quit.title"), new Vector2(820f, 600f), out var card);
        OpaqueCard(card);
        var ask = UIFactory.Label(card, Loc.T("quit.ask"), 64, Palette.UiDark, Top, new Vector2(0f, -230f), new Vector2(740f, 110f));
        ask.SceneObject.Name = "Ask";
        var no = UIFactory.Button(card, Loc.T("quit.no"), Palette.UiBlue, Color.White, 44, Top, new Vector2(-190f, -440f),
            new Vector2(330f, 130f), () => Screen.Hide(0.2f));
        no.SceneObject.Name = "No";
        FitLabel(no, 26);
        var yes = UIFactory.Button(card, Loc.T("quit.yes"), Palette.UiRed, Color.White, 44, Top, new Vector2(190f, -440f),
            new Vector2(330f, 130f), () => EngineContext.Current.Quit());
        yes.SceneObject.Name = "Yes";
        FitLabel(yes, 26);
        // Enter right after Esc must not end the game by accident: the focus starts on staying.
        Screen.Keys!.DefaultButton = no;
    }

    public void Show() => Screen?.Show(0.22f);
}
