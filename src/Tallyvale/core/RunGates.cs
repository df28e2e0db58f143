using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.World;

namespace Tallyvale.Core;

/// <summary>
/// Answering gate rows: the row the crowd passes, its reward or penalty, the streak and tier it earns, the zone it
/// opens, and the question the HUD shows next.
/// </summary>
internal sealed class RunGates
{
    private readonly GameManager run;
    private int passed, correct, streak, maxStreak, tier;
    private GateRow? shownQuestionRow;

    public RunGates(GameManager run) => this.run = run;

    public int Passed => passed;
    public int Correct => correct;
    public int Streak => streak;
    public int MaxStreak => maxStreak;
    public int Tier => tier;

    /// <summary>A new run: nothing answered, the first tier.</summary>
    public void Reset()
    {
        passed = correct = streak = maxStreak = tier = 0;
        shownQuestionRow = null;
    }

    /// <summary>Resolves the next row once the crowd reached it.</summary>
    public void Check()
    {
        var row = run.NextRow();
        if (row is null || row.Z > 0f) return;
        var crowd = run.PlayerCrowd;

        int chosen = row.PanelIndexAt(crowd.CenterX);
        int effective = chosen;
        bool shielded = false;
        if (run.ShieldActive && chosen != row.Question.CorrectIndex)
        {
            run.DropShield();
            effective = row.Question.CorrectIndex;
            shielded = true;
        }

        bool ok = row.Resolve(effective);
        passed++;
        run.Learning.Answered(row, chosen);
        run.Screens?.ShowAnswerResult(chosen, row.Question.CorrectIndex);

        Vector3 at = row.PanelWorldCenter(chosen);
        if (shielded) OnShielded(row, at);
        else if (ok) OnCorrect(row, at);
        else OnWrong(row, at);

        int zone = Theme.IndexForGates(passed, run.Config.gatesPerTier);
        int newTier = Difficulty.TierForGate(passed, run.Config);
        bool zoneChanged = false;
        if (zone != run.Zone && crowd.Count > 0)
        {
            run.SetZone(zone, false);
            zoneChanged = true;
        }
        if (tier < newTier && crowd.Count > 0)
        {
            tier = newTier;
            run.Screens?.SetTier(tier);
            run.UiBanner(new RunNote(RunNoteKind.Level, tier + 1, zoneChanged ? zone : -1));
            run.Play(Sound.LevelUp, 0.8f, 0f);
        }
        else if (zoneChanged) run.UiBanner(new RunNote(RunNoteKind.Zone, Zone: zone));
        // a crash or a kill from here on costs at most the seconds to the next row
        if (run.State == GameState.Playing) run.Checkpoint();
    }

    private void OnCorrect(GateRow row, Vector3 at)
    {
        var crowd = run.PlayerCrowd;
        correct++;
        streak++;
        maxStreak = Math.Max(maxStreak, streak);
        int reward = Difficulty.Reward(row.Tier, crowd.Count, run.Config);
        run.AddBonusPoints(Difficulty.GatePoints(row.Tier, streak));
        crowd.Add(reward);
        run.EarnCoins(RunScoring.CoinsForCorrect(streak));
        run.Play(Sound.Correct, 1f, 0.04f);
        run.Play(Sound.Pop, 0.5f, 0.04f);
        run.Fx?.Confetti(new Vector3(crowd.CenterX, 2.5f, 1.5f), PlayerSettings.Confetti(Math.Min(reward + 50, 90)));
        run.Fx?.Sparkle(at + new Vector3(0f, 1f, 0f), Palette.UiYellow, 25);
        run.UiFeedback(new RunNote(RunNoteKind.Correct, reward), Palette.UiGreen);
        run.Screens?.SetStreak(streak);
        run.UiFlash(new Color(0.3f, 1f, 0.5f, 0.18f), 0.3f);
    }

    private void OnWrong(GateRow row, Vector3 at)
    {
        var crowd = run.PlayerCrowd;
        streak = 0;
        run.Screens?.SetStreak(0);
        int loss = Difficulty.Penalty(row.Tier, crowd.Count, run.Config);
        crowd.Remove(loss);
        run.Play(Sound.Wrong, 1f, 0.04f);
        run.Shake(0.35f, 0.35f);
        run.UiFlash(new Color(1f, 0.15f, 0.2f, 0.35f), 0.35f);
        run.UiFeedback(new RunNote(RunNoteKind.Wrong, loss, Question: row.Question, Worked: run.Practice.ShowWorkedStep), Palette.UiRed);
        GameManager.Vibrate();
        if (crowd.Count <= 0) run.Die();
    }

    private void OnShielded(GateRow row, Vector3 at)
    {
        var crowd = run.PlayerCrowd;
        correct++;
        int reward = Difficulty.Reward(row.Tier, crowd.Count, run.Config);
        run.AddBonusPoints(Difficulty.GatePoints(row.Tier, streak));
        crowd.Add(reward);
        run.Play(Sound.Correct, 1f, 0.04f);
        run.Fx?.Sparkle(new Vector3(crowd.CenterX, 1.5f, 0.5f), Palette.UiBlue, 40);
        run.Fx?.Sparkle(at + new Vector3(0f, 1f, 0f), Palette.UiBlue, 20);
        run.UiFeedback(new RunNote(RunNoteKind.Shielded, reward, Question: row.Question, Worked: run.Practice.ShowWorkedStep), Palette.UiBlue);
        run.UiFlash(new Color(0.3f, 0.7f, 1f, 0.25f), 0.4f);
    }

    /// <summary>Shows the next row's question when it changes, and the option the crowd stands in front of.</summary>
    public void UpdateQuestionHud()
    {
        var row = run.NextRow();
        if (row is null) return;
        if (row != shownQuestionRow)
        {
            shownQuestionRow = row;
            run.Screens?.SetQuestion(row.Question);
        }
        int panel = row.PanelIndexAt(run.PlayerCrowd.CenterX);
        run.Learning.Track(row, panel);
        run.Screens?.SetSelectedOption(panel);
        row.Choose(panel);
        if (run.Camera is { } cam)
        {
            float camZ = cam.Transform.Position.Z;
            var rows = run.Rows;
            for (int i = 0; i < rows.Count; i++)
                if (!rows[i].Resolved) rows[i].GrowForDistance(rows[i].Transform.Position.Z - camZ);
        }
    }

    /// <summary>The row at index i of the road's list gets the question q in place of its own.</summary>
    public void ReplaceQuestion(List<GateRow> rows, int i, MathQuestion q)
    {
        var old = rows[i];
        var fresh = GateRow.Create(run.WorldRoot, q, run.Config.roadWidth, old.Index, old.Tier);
        fresh.Transform.LocalPosition = old.Transform.LocalPosition;
        rows[i] = fresh;
        SceneObject.Destroy(old.SceneObject);
        if (shownQuestionRow == old) shownQuestionRow = null;
    }

    /// <summary>Every unanswered row gets a new question (after a pause, so the questions were not studied).</summary>
    public void RerollQuestions(List<GateRow> rows)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var old = rows[i];
            if (old is null || !old.IsAlive || old.Resolved) continue;
            ReplaceQuestion(rows, i, run.Questions.Generate(old.Tier, old.OptionCount));
        }
        var next = run.NextRow();
        if (next is not null && next.Z < 16f) run.PushWorld(16f - next.Z);
        shownQuestionRow = null;
        UpdateQuestionHud();
    }
}
