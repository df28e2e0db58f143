/*
 * Shows a scrollless credits card whose text is put together once, in Build, from the component
 * table and the localized strings. Show only fades the finished card in, so a change of language
 * or components appears after another Build.
 */
using System.Numerics;
using System.Text;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>The credits: the game, then every shipped component with its licence, and where the licence texts are.</summary>
public sealed class CreditsPanel : PanelBase
{
    public CreditsPanel(UIManager ui) : base(ui) { }

    public Text? ListText { get; private set; }

    public void Build()
    {
        Screen = Popup("Credits", Loc.T("credits.title"), new Vector2(960f, 1460f), out var card);
        OpaqueCard(card);
        var game = UIFactory.Label(card, Loc.T("credits.game"), 38, Palette.UiDark, Top, new Vector2(0f, -250f), new Vector2(860f, 150f),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        FitText(game, 24, 38);
        var uses = UIFactory.Label(card, Loc.T("credits.uses"), 36, Palette.UiPurple, Top, new Vector2(0f, -370f), new Vector2(860f, 60f),
            TextAnchor.MiddleCenter, FontStyle.Bold);
        FitOneLine(uses, 24);

        // Gathers the whole list into one rich-text string, so a single label carries all the
        // components.
        var list = new StringBuilder();
        foreach (var (name, role, licence) in Credits.Components)
        {
            // The break goes before each entry but the first, leaving no empty line at the end to
            // push the centred text off.
            if (list.Length > 0) list.Append('\n');
            // Each component takes two lines: bold name and tinted licence, then the role in
            // smaller type.
            list.Append("<b>").Append(name).Append("</b>  <color=#6B5BD6>").Append(licence).Append("</color>\n<size=26>")
                .Append(role).Append("</size>");
        }
        var text = ListText = UIFactory.Label(card, list.ToString(), 34, Palette.UiDark, Top, new Vector2(0f, -770f), new Vector2(860f, 720f),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        text.SceneObject.Name = "List";
        // Starts at size 34 and may shrink to 18 as the list grows within its fixed 720-high box.
        FitText(text, 18, 34);

        var notices = UIFactory.Label(card, Loc.T("credits.notices"), 30, Palette.UiDark, Top, new Vector2(0f, -1200f), new Vector2(860f, 100f),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        FitText(notices, 20, 30);
        var ok = UIFactory.Button(card, Loc.T("common.close"), Palette.UiGreen, Color.White, 50, Top, new Vector2(0f, -1340f),
            new Vector2(440f, 120f), () => Screen.Hide(0.2f));
        ok.SceneObject.Name = "Ok";
        // Makes the close button the card's default for keyboard and gamepad.
        Screen.Keys!.DefaultButton = ok;
    }

    public void Show() => Screen?.Show(0.28f);
}
