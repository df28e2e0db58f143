using Tallyvale.Core;
using Tallyvale.UI;

namespace Tallyvale.Tools.ScreenTour.Tours;

/// <summary>The menu in every language, the language popup, a run, a level-up, pause, continue, advertisement, game over.</summary>
public sealed class ScreensTour : ITour
{
    public string Name => "screens";

    public void Script(TourScript s)
    {
        s.Add(_ => Loc.Set(Language.Turkish), "menu_tr", 70);
        s.Add(_ => Loc.Set(Language.Spanish), "menu_es", 70);
        s.Add(_ => Loc.Set(Language.English), "menu_en", 70);
        s.Add(g => g.Interface!.ShowLanguage(), "language_popup", 30);
        s.Add(g => g.GoToMenu(), null, 20);
        s.Add(g => g.StartRun(), "run", 100);
        s.Add(g =>
        {
            g.Interface!.SetTier(1);
            g.Interface.Banner(Loc.F("fb.level", 2));
        }, "levelup", 30);
        s.Add(g => g.SetPaused(true), "pause", 30);
        s.Add(g =>
        {
            g.SetPaused(false);
            g.Interface!.ShowContinueOffer(7f, () => true, () => { }, () => { });
        }, "continue", 40);
        s.Add(g => g.Interface!.ShowSimulatedAd(5f, _ => { }), "ad", 40);
        s.Add(g =>
        {
            g.Interface!.HideContinueOffer();
            g.Interface.ShowGameOver(new GameOverInfo(1234, 1234, 812, 27, 9, 57, true));
        }, "gameover", 150);
    }
}
