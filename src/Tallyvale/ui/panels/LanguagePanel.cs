/*
 * Lays out a popup card with a column of buttons, one for each entry of a fixed array, and shows
 * it on request. Build has to run before Show, which does nothing while Screen is null. A press
 * first hides the popup, then hands the chosen language to Loc.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>The language popup: one button per language with its flag; picking one rebuilds the whole interface.</summary>
public sealed class LanguagePanel : PanelBase
{
    private static readonly Language[] LanguageOrder = [Language.Turkish, Language.English, Language.Spanish];

    public LanguagePanel(UIManager ui) : base(ui) { }

    public void Build()
    {
        Screen = Popup("Language", Loc.T("lang.title"), new Vector2(820f, 820f), out var card);
        var screen = Screen;
        for (int i = 0; i < LanguageOrder.Length; i++)
        {
            // Declared inside the loop so that each press handler keeps its own language;
            // capturing i instead would give every handler its final value, 3.
            var l = LanguageOrder[i];
            bool current = l == Loc.Current;
            var bg = current ? Palette.UiGreen : new Color(0.93f, 0.94f, 1f, 1f);
            var fg = current ? Color.White : Palette.UiDark;
            // The buttons sit at y -210, -400 and -590: 160 high with a gap of 30.
            var button = UIFactory.Button(card, Loc.NativeName(l), bg, fg, 54, Top, new Vector2(0f, -210f - 190f * i),
                new Vector2(640f, 160f), () =>
                {
                    screen.Hide(0.2f);
                    Loc.Set(l);
                });
            button.SceneObject.Name = "Lang_" + Loc.CodeOf(l);
            FlagIcon(button.Transform, l, new Vector2(0f, 0.5f), new Vector2(105f, 10f), new Vector2(150f, 100f));
            var label = UIFactory.ButtonLabel(button);
            if (label is not null)
            {
                label.RectTransform.OffsetMin = new Vector2(190f, 16f);
                label.Alignment = TextAnchor.MiddleLeft;
            }
        }
    }

    public void Show() => Screen?.Show(0.28f);
}
