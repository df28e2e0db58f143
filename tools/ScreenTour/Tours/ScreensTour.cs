using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;

namespace Tallyvale.Tools.ScreenTour.Tours;

/// <summary>
/// The menu in every language and the language popup, then in each language a fresh run with a highlighted chip,
/// a level-up banner, pause, the continue offer, the advertisement counting and claimable, the revive banner, and
/// game over.
/// </summary>
public sealed class ScreensTour : ITour
{
    public string Name => "screens";

    public bool PerLanguage => true;

    // a new best in English and Spanish, a run short of the best in Turkish
    private static readonly Dictionary<Language, GameOverInfo> Ends = new()
    {
        [Language.English] = new GameOverInfo(1234, 1234, 812, 27, 9, 57, true),
        [Language.Turkish] = new GameOverInfo(640, 1000, 455, 14, 6, 23, false),
        [Language.Spanish] = new GameOverInfo(2048, 2048, 1310, 41, 17, 96, true),
    };

    public void Script(TourScript s)
    {
        foreach (var (language, tag) in s.Languages) s.Add(_ => Loc.Set(language), "menu_" + tag, 70);
        s.Add(g => g.Interface!.ShowLanguage(), "language_popup_" + s.Languages[^1].Tag, 30);

        foreach (var (language, tag) in s.Languages)
            RunScreens(s, language, tag, Ends[language], zone: language != Language.English);
    }

    private static void RunScreens(TourScript s, Language lang, string code, GameOverInfo info, bool zone)
    {
        s.Add(g =>
        {
            g.GoToMenu();
            Loc.Set(lang);
        }, null, 20);
        s.Add(g => g.StartRun(), "run_" + code, 100);
        // three answers as the later tiers ask them, with the middle one under the crowd
        s.Add(g =>
        {
            var ui = g.Interface!;
            ui.SetQuestion(new MathQuestion("(4 + 8) × 3", 36, [33, 36, 39], 1));
            ui.SetSelectedOption(1);
        }, "run3_" + code, 12);
        s.Add(g =>
        {
            g.Interface!.SetTier(zone ? 2 : 1);
            string text = Loc.F("fb.level", zone ? 3 : 2);
            if (zone) text += "\n<size=58>" + Loc.T("zone.1") + "</size>";
            g.Interface!.Banner(text);
        }, "levelup_" + code, 30);
        s.Add(g => g.SetPaused(true), "pause_" + code, 30);
        s.Add(g =>
        {
            g.SetPaused(false);
            g.Interface!.ShowContinueOffer(7f, () => true, () => { }, () => { });
        }, "continue_" + code, 40);
        s.Add(g => g.Interface!.ShowSimulatedAd(5f, _ => { }), "ad_" + code, 40);
        s.Add(g =>
        {
            Press(g, "SimulatedAd", "Close");
            g.Interface!.ShowSimulatedAd(0.4f, _ => { });
        }, "adclaim_" + code, 45);
        // the longest texts the HUD shows: the revive banner over a battle's feedback
        s.Add(g =>
        {
            Press(g, "SimulatedAd", "Claim");
            g.Interface!.HideContinueOffer();
            g.Interface!.Banner(Loc.T("cont.banner"));
            g.Interface!.Feedback(Loc.F("fb.victory", 120), new Color(1f, 0.85f, 0.2f, 1f));
        }, "revive_" + code, 20);
        s.Add(g => g.Interface!.ShowGameOver(info), "gameover_" + code, 120);
        // a run that began while the server was unreachable: its best stays on the device
        s.Add(g => g.Interface!.SetGameOverServerInfo(Loc.T("go.deviceOnly")), "gameover_deviceonly_" + code, 10);
    }

    /// <summary>Clicks a button of a screen as the player would.</summary>
    private static void Press(GameManager g, string screen, string button)
    {
        var buttons = new List<Button>();
        g.Interface!.SceneObject.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
        {
            if (b.SceneObject.Name != button || !b.IsActiveAndEnabled) continue;
            for (var t = b.Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.Name == screen)
                {
                    b.OnClick.Invoke();
                    return;
                }
        }
    }
}
