/*
 * Walks the game through its screens and in-run messages, one language and art setting per test
 * case, and judges the contrast of the labels on show. Show opens a screen, lets game time pass,
 * then Check has ContrastProbe read the labels and keeps those below their required ratio.
 * Failures are gathered, not asserted at once, so one run lists the weak labels of the whole walk.
 */
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;

namespace Tallyvale.Tests.UI.Look;

/// <summary>
/// Every label on every screen, in every language, with and without the art, stands out from what is behind it:
/// 3:1 for large text, 4.5:1 for the rest.
/// </summary>
public class ContrastTests : LookTest
{
    private readonly ContrastProbe probe = new();
    private readonly List<string> problems = [];
    private int measured;

    private void Check(string screen)
    {
        foreach (var r in probe.Read(Ui.Transform, ContrastProbe.World))
        {
            measured++;
            // The small allowance keeps a ratio that lands on 3.0 or 4.5 from failing through
            // rounding.
            if (r.Ratio + 1e-6 >= r.Needed) continue;
            problems.Add($"{screen}: {r.Path} \"{r.Label.Value}\" {r.Ratio:0.00}:1 < {r.Needed}:1 (text #{r.Text.ToHexRgb()} on #{r.Ground.ToHexRgb()}"
                + (r.Outline is Color o ? $", outline #{o.ToHexRgb()}@{o.A:0.00})" : ")"));
        }
    }

    /// <summary>
    /// The wait decides what gets measured: ContrastProbe skips labels that are too transparent, so
    /// a read taken before a fade-in or after a fade-out would pass without testing them.
    /// </summary>
    private void Show(string screen, Action show, float seconds = 1f)
    {
        show();
        Seconds(seconds);
        Check(screen);
    }

    [Theory]
    [MemberData(nameof(LanguagesAndArt))]
    public void Every_label_stands_out_from_its_ground(Language language, bool art)
    {
        Boot(language, art);
        Seconds(1f);
        Check("menu");
        Show("language", Ui.ShowLanguage);
        Show("shop", () => { Ui.ShowMenu(); Ui.ShowShop(); });
        Show("daily", () => { Ui.ShowMenu(); Ui.ShowDaily(); });
        Show("weekly", () => { Ui.ShowMenu(); Ui.ShowWeekly(); });
        Show("leaderboard", () => { Ui.ShowMenu(); Ui.ShowLeaderboard(); });
        Show("friends", Ui.ShowFriends);
        Show("login", () => { Ui.ShowMenu(); Ui.ShowLogin(); });
        Show("run", () => { Ui.ShowMenu(); Game.StartRun(); }, 2f);
        Show("question", () => Ui.SetQuestion(new MathQuestion("(4 + 8) × 3", 36, [33, 36, 39], 1)), 0.3f);
        Show("banner", () => Ui.Banner(Loc.F("fb.level", 3)), 0.3f);
        Show("feedback", () => Ui.Feedback(Loc.F("fb.victory", 120), new Color(1f, 0.85f, 0.2f, 1f)), 0.2f);
        Show("pause", () => Game.SetPaused(true), 0.5f);
        Show("continue", () => { Game.SetPaused(false); Ui.ShowContinueOffer(7f, () => true, () => { }, () => { }); }, 0.6f);
        Show("ad", () => Ui.ShowSimulatedAd(5f, _ => { }), 0.6f);
        Show("gameover", () => { Ui.HideContinueOffer(); Ui.ShowGameOver(new GameOverInfo(1234, 1234, 812, 27, 9, 57, true)); }, 3f);
        Show("gameover2", () => Ui.ShowGameOver(new GameOverInfo(640, 1000, 455, 14, 6, 23, false)), 3f);

        // Without this floor the test would pass if the probe skipped nearly everything.
        Assert.True(measured > 100, $"only {measured} labels were read");
        // Same-named labels with equal text and colours give identical lines, so repeats are
        // dropped.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }
}
