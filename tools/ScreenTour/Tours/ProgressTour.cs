using Tallyvale.Core;
using Tallyvale.Services;
using Tallyvale.UI;
using Tallyvale.UI.Panels;

namespace Tallyvale.Tools.ScreenTour.Tours;

/// <summary>
/// The progress screen of a player with two weeks of sample answers, in English, Turkish and Spanish: the menu
/// with its progress button, the × ÷ and + − grids, the practice page, and the report export (its path printed).
/// </summary>
public sealed class ProgressTour : ITour
{
    public string Name => "progress";

    public IBackendService? Backend { get; } = new OfflineBackendService();

    public void Script(TourScript s)
    {
        s.Add(Seed, null, 5);
        Pass(s, Language.English, "en");
        Pass(s, Language.Turkish, "tr");
        Pass(s, Language.Spanish, "es");
    }

    private static void Pass(TourScript s, Language language, string tag)
    {
        s.Add(g => { Loc.Set(language); g.Interface!.ShowMenu(); }, "progress_menu_" + tag, 40);
        s.Add(g => { g.Interface!.ShowProgress(); g.Interface!.Progress!.ShowPage(ProgressPanel.MulPage); }, "progress_mul_" + tag, 40);
        s.Add(g => g.Interface!.Progress!.ShowPage(ProgressPanel.AddPage), "progress_add_" + tag, 20);
        s.Add(g => g.Interface!.Progress!.ShowPage(ProgressPanel.PracticePage), "progress_practice_" + tag, 20);
        s.Add(g =>
        {
            var p = g.Interface!.Progress!;
            p.ShowPage(ProgressPanel.MulPage);
            p.Export();
            Console.WriteLine("REPORT " + p.LastReport);
        }, "progress_exported_" + tag, 20);
        // A wrong answer with the worked step switched on, as the run shows it.
        s.Add(g => g.StartRun(), null, 40);
        s.Add(g =>
        {
            var q = g.Questions.Ask(Fact.Mul(7, 8), 3, 3)!.Value;
            g.Screens!.Feedback(new RunNote(RunNoteKind.Wrong, 2, Question: q, Worked: g.Practice.ShowWorkedStep), Tallyvale.World.Palette.UiRed);
        }, "progress_worked_" + tag, 12);
        s.Add(g => g.GoToMenu(), null, 10);
    }

    /// <summary>Fourteen days of a pupil who knows small tables well, mixes up a few products and has begun on division.</summary>
    private static void Seed(GameManager g)
    {
        var m = g.Learner;
        long now = RunLearning.NowUnix();
        var rng = new Tallyvale.Engine.Rng(7);
        for (int day = 13; day >= 0; day--)
        {
            long t = now - day * 86400L - 3600;
            int answers = 10 + rng.Next(30);
            for (int i = 0; i < answers; i++, t += 5)
            {
                Fact f = rng.Next(4) switch
                {
                    0 => Fact.Mul(2 + rng.Next(5), 2 + rng.Next(11)),
                    1 => Fact.Add(1 + rng.Next(10), 1 + rng.Next(10)),
                    2 => Fact.Div((2 + rng.Next(4)) * (2 + rng.Next(6)), 2 + rng.Next(4)),
                    _ => Fact.Mul(6 + rng.Next(4), 6 + rng.Next(4)),
                };
                if (f.Kind == FactKind.Div) f = Fact.Div(f.Y * (2 + rng.Next(6)), f.Y);
                bool right = rng.NextDouble() < (f.X * f.Y > 40 ? 0.6 : 0.92);
                int wrong = f == Fact.Mul(7, 8) ? 54 : f.Answer + (rng.Next(2) == 0 ? 1 : -1) * (f.Kind == FactKind.Mul ? f.X : 1);
                m.Record(f, right ? f.Answer : wrong, right, 1f + (float)rng.NextDouble() * 3f, t);
            }
            m.AddPlayTime(120 + rng.Next(900), now - day * 86400L - 3600);
        }
        // Well-kept facts, answered on spaced days.
        foreach (var f in new[] { Fact.Mul(2, 2), Fact.Mul(2, 3), Fact.Mul(2, 5), Fact.Mul(5, 5), Fact.Add(2, 2), Fact.Add(5, 5), Fact.Mul(3, 3), Fact.Mul(2, 10) })
        {
            long t = now - 40 * 86400L;
            for (int k = 0; k < 6; k++)
            {
                var r = m.GetOrAdd(f);
                t = Math.Max(t + 1, r.Due);
                if (t > now) break;
                m.Record(f, f.Answer, true, 1f, t);
            }
        }
        for (int i = 0; i < 3; i++) m.Record(Fact.Mul(7, 8), 54, false, 3f, now - 600 + i);
        g.Practice.Toggle(2);
        g.Practice.Toggle(5);
        g.Practice.Toggle(10);
        g.Practice.SetSpeed(80);
        g.Practice.ShowWorkedStep = true;
        g.SavePractice();
    }
}
