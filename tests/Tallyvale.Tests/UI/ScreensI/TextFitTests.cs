using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;

namespace Tallyvale.Tests.UI.ScreensI;

/// <summary>
/// Every text of the menu, HUD, game-over, pause, continue, advertisement and language screens fits its box in
/// each language with the longest values a player meets: nothing spills over a card, a button or the screen.
/// </summary>
public class TextFitTests : ScreensITest
{
    public TextFitTests() : base(false) { }

    protected TextFitTests(bool shippedArt) : base(shippedArt) { }

    private readonly List<string> problems = new();

    private static string PathOf(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var p = t; p is not null && p != root; p = p.Parent) names.Add(p.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Checks the visible texts of a screen: one-line labels by their width, fitted texts by the size they need.</summary>
    private void Check(string state, UIScreen screen)
    {
        Host.Step(2);
        var texts = new List<Text>();
        screen.Root.SceneObject.GetComponentsInChildren(texts);
        foreach (var t in texts)
        {
            // the menu's drifting symbols and the logo are drawn as large as they like
            if (t.Value.Length == 0 || t.SceneObject.Name == "Logo" || t.Transform.Parent?.SceneObject.Name == "Floaters") continue;
            var rect = t.RectTransform.Rect;
            string where = $"{Loc.Code} {state} {PathOf(t.Transform, screen.Root)} \"{t.Value.Replace("\n", "\\n")}\"";
            if (t.ResizeTextForBestFit)
            {
                // a fitted text may shrink, but one that needs its very smallest size is too long for its box
                int used = t.FontSizeUsed;
                float shrunk = t.PreferredWidth * used / t.FontSize;
                if (used <= t.ResizeTextMinSize && (t.HorizontalOverflow == HorizontalWrapMode.Wrap || shrunk > rect.Width + 2f))
                    problems.Add($"{where}: needs the smallest size {used}");
                continue;
            }
            if (t.HorizontalOverflow != HorizontalWrapMode.Overflow) continue;
            float w = t.PreferredWidth;
            if (w > rect.Width + 2f) problems.Add($"{where}: {w:0} wide in a box of {rect.Width:0}");
        }
    }

    [Theory]
    [InlineData(Language.Turkish)]
    [InlineData(Language.English)]
    [InlineData(Language.Spanish)]
    public void EveryTextFitsItsBox(Language lang)
    {
        Boot(best: 99999, coins: 99999);
        Loc.Set(lang);
        Host.Step();
        Check("menu", Screen("menu"));
        Game.Wallet.ReportRun(new RunReport { runId = "w", correct = 59 });
        Check("menu-weekly", Screen("menu"));

        Ui.ShowLanguage();
        Check("language", Screen("language"));

        Ui.ShowHud();
        Ui.SetScore(99999);
        Ui.SetRunCoins(9999);
        Ui.SetTier(8);
        Ui.SetStreak(99);
        Ui.SetQuestion(new MathQuestion("(12 + 18) × 11", 330, [330, 320, 340], 0));
        Check("hud", Screen("hud"));
        foreach (var key in new[] { "banner.shield", "banner.slow", "cont.banner" })
        {
            Ui.Banner(Loc.T(key));
            Check("banner " + key, Screen("hud"));
        }
        Ui.Feedback(Loc.F("fb.correct", 64), Color.White);
        Check("feedback", Screen("hud"));
        Ui.Feedback(Loc.F("fb.victory", 120), Color.White);
        Check("victory", Screen("hud"));
        Ui.Feedback(Loc.T("cont.notFinished"), Color.White);
        Check("notFinished", Screen("hud"));

        Screen("pause").Show(0.01f);
        Check("pause", Screen("pause"));
        Screen("pause").Hide(0.01f);

        bool ready = false;
        Ui.ShowContinueOffer(7f, () => ready, () => { }, () => { });
        Check("continue-loading", Screen("continueOffer"));
        ready = true;
        Check("continue-watch", Screen("continueOffer"));
        Ui.SetContinueBusy(true);
        Check("continue-opening", Screen("continueOffer"));

        Ui.ShowSimulatedAd(0.05f, _ => { });
        Check("ad", Screen("fakeAd"));
        Host.Step(10);
        Check("ad-claim", Screen("fakeAd"));
        Ui.HideContinueOffer();

        Ui.ShowGameOver(new GameOverInfo(99999, 99999, 99999, 999, 999, 9999, true));
        Host.StepSeconds(2f);
        Check("gameover", Screen("gameOver"));
        foreach (var key in new[] { "go.sending", "go.offline", "go.signInToRank", "go.saved", "go.deviceOnly", "err.unknown_run" })
        {
            Ui.SetGameOverServerInfo(Loc.T(key));
            Check("server " + key, Screen("gameOver"));
        }
        Ui.SetGameOverServerInfo(Loc.F("go.savedRank", 99999));
        Check("server rank", Screen("gameOver"));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

/// <summary>The same fits with the shipped fonts, whose letters are wider than the system face's.</summary>
public sealed class TextFitWithArtTests() : TextFitTests(true);
