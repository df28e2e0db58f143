/*
 * Resolves the gate row the crowd has reached and applies the outcome to crowd size, points, coins
 * and HUD. CheckGates reads the panel the crowd stands at, resolves the row, branches to
 * OnCorrect, OnWrong or OnShielded, and only then works out zone and tier, because a wrong answer
 * may have wiped out the crowd. UpdateQuestionHud keeps the displayed question in step with the
 * next row through shownQuestionRow, and RerollQuestions replaces the questions of unresolved
 * rows. The counters changed here also feed the score request and the run report.
 */
using System.Globalization;
using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.UI;
using Tallyvale.World;

namespace Tallyvale.Core;

// Answering a gate row, tiers and zones, and the question shown by the HUD.
public sealed partial class GameManager
{
    private void CheckGates()
    {
        var row = NextRow();
        if (row is null || row.Z > 0f) return;

        int chosen = row.PanelIndexAt(crowd.CenterX);
        int effective = chosen;
        bool shielded = false;
        // A shield is spent only on a wrong panel. The row then resolves as if the correct panel
        // had been taken, while chosen keeps the real panel for the HUD result and the effect
        // position.
        if (boosts.ShieldActive && chosen != row.Question.CorrectIndex)
        {
            boosts.SetShield(false);
            effective = row.Question.CorrectIndex;
            shielded = true;
        }

        bool ok = row.Resolve(effective);
        gatesPassed++;
        UiShowAnswerResult(chosen, row.Question.CorrectIndex);

        Vector3 at = row.PanelWorldCenter(chosen);
        if (shielded) OnShielded(row, at);
        else if (ok) OnCorrect(row, at);
        else OnWrong(row, at);

        int zone = Theme.IndexForGates(gatesPassed, Config.gatesPerTier);
        int newTier = Difficulty.TierForGate(gatesPassed, Config);
        bool zoneChanged = false;
        string zoneText = "";
        // A crowd wiped out by OnWrong gets no new zone or tier. When both change at the same
        // gate, the zone name goes into the tier text, so a single banner is shown.
        if (zone != CurrentZone && crowd.Count > 0)
        {
            SetZone(zone, false);
            zoneChanged = true;
            zoneText = Loc.T("zone." + zone.ToString(CultureInfo.InvariantCulture));
        }
        if (tier < newTier && crowd.Count > 0)
        {
            tier = newTier;
            UiSetTier(tier);
            string text = Loc.F("fb.level", tier + 1);
            if (zoneChanged) text += "\n<size=58>" + zoneText + "</size>";
            UiBanner(text);
            Play(Sound.LevelUp, 0.8f, 0f);
        }
        else if (zoneChanged) UiBanner(zoneText);
    }

    private void OnCorrect(GateRow row, Vector3 at)
    {
        correctCount++;
        streak++;
        maxStreak = Math.Max(maxStreak, streak);
        int reward = Difficulty.Reward(row.Tier, crowd.Count, Config);
        // The streak is already raised here, so the fifth correct answer in a row is scored with 5
        // and is the first to earn 2 coins.
        bonusPoints += Difficulty.GatePoints(row.Tier, streak);
        crowd.Add(reward);
        EarnCoins(streak >= 5 ? 2 : 1);
        Play(Sound.Correct, 1f, 0.04f);
        Play(Sound.Pop, 0.5f, 0.04f);
        fx?.Confetti(new Vector3(crowd.CenterX, 2.5f, 1.5f), Math.Min(reward + 50, 90));
        fx?.Sparkle(at + new Vector3(0f, 1f, 0f), Palette.UiYellow, 25);
        UiFeedback(Loc.F("fb.correct", reward), Palette.UiGreen);
        UiSetStreak(streak);
        UiFlash(new Color(0.3f, 1f, 0.5f, 0.18f), 0.3f);
    }

    private void OnWrong(GateRow row, Vector3 at)
    {
        streak = 0;
        UiSetStreak(0);
        int loss = Difficulty.Penalty(row.Tier, crowd.Count, Config);
        crowd.Remove(loss);
        Play(Sound.Wrong, 1f, 0.04f);
        Shake(0.35f, 0.35f);
        UiFlash(new Color(1f, 0.15f, 0.2f, 0.35f), 0.35f);
        UiFeedback(Loc.F("fb.wrong", loss) + AnswerLine(row), Palette.UiRed);
        Vibrate();
        if (crowd.Count <= 0) Die();
    }

    private void OnShielded(GateRow row, Vector3 at)
    {
        correctCount++;
        int reward = Difficulty.Reward(row.Tier, crowd.Count, Config);
        // A shielded answer counts as correct and pays crowd and points, but it leaves the streak
        // as it was and earns no coins.
        bonusPoints += Difficulty.GatePoints(row.Tier, streak);
        crowd.Add(reward);
        Play(Sound.Correct, 1f, 0.04f);
        fx?.Sparkle(new Vector3(crowd.CenterX, 1.5f, 0.5f), Palette.UiBlue, 40);
        fx?.Sparkle(at + new Vector3(0f, 1f, 0f), Palette.UiBlue, 20);
        UiFeedback(Loc.F("fb.shielded", reward) + AnswerLine(row), Palette.UiBlue);
        UiFlash(new Color(0.3f, 0.7f, 1f, 0.25f), 0.4f);
    }

    private static string AnswerLine(GateRow row) =>
        string.Format(CultureInfo.InvariantCulture, "\n<size=56>{0} = {1}</size>", row.Question.Text, row.Question.Answer);

    internal void EarnCoins(int amount)
    {
        runCoins += amount;
        UiSetRunCoins(runCoins);
    }

    private void UpdateQuestionHud()
    {
        var row = NextRow();
        if (row is null) return;
        // The question is sent only when the row changes; the selected option below follows the
        // crowd on each call.
        if (row != shownQuestionRow)
        {
            shownQuestionRow = row;
            UiSetQuestion(row.Question);
        }
        UiSetSelectedOption(row.PanelIndexAt(crowd.CenterX));
    }

    private void RerollQuestions()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var old = rows[i];
            if (old is null || !old.IsAlive || old.Resolved) continue;
            var q = questions.Generate(old.Tier, old.OptionCount);
            var fresh = GateRow.Create(world, q, Config.roadWidth, old.Index, old.Tier);
            fresh.Transform.LocalPosition = old.Transform.LocalPosition;
            rows[i] = fresh;
            SceneObject.Destroy(old.SceneObject);
        }
        var next = NextRow();
        // Leaves room to read the new question: a next row at Z 10 is pushed by 6, to 16.
        if (next is not null && next.Z < 16f) PushWorld(16f - next.Z);
        shownQuestionRow = null;
        UpdateQuestionHud();
    }
}
