/*
 * Turns the crowd's sideways position into an answer when the next unresolved gate row reaches it.
 * Check settles at most one row per call: it picks the panel, lets a shield overrule a wrong pick,
 * passes the outcome to one of three handlers, then updates zone and tier and saves the run.
 * UpdateQuestionHud follows the same row beforehand, keeping the HUD and the learner's timing in
 * step with the crowd. ReplaceQuestion swaps rows inside the road's own list, for RerollQuestions
 * and for missed facts that RunLearning brings back. The counters last until Reset.
 */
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
    private readonly IRunStatus run;
    private readonly IRunScene scene;
    private readonly IRunZone world;
    private readonly RunCues cues;
    private readonly RunTally tally;
    private readonly RunBoosts boosts;
    private readonly RunRoad road;
    private readonly RunEnd end;
    private readonly RunLearning learning;
    /// <summary>
    /// Shielded answers count in correct but leave streak alone; tier starts at 0 and only rises
    /// until Reset.
    /// </summary>
    private int passed, correct, streak, maxStreak, tier;
    /// <summary>
    /// The row whose question the HUD was last given; null makes UpdateQuestionHud send the
    /// question again.
    /// </summary>
    private GateRow? shownQuestionRow;

    public RunGates(IRunStatus run, IRunScene scene, IRunZone zone, RunCues cues, RunTally tally, RunBoosts boosts, RunRoad road,
        RunEnd end, RunLearning learning)
    {
        this.run = run;
        this.scene = scene;
        this.world = zone;
        this.cues = cues;
        this.tally = tally;
        this.boosts = boosts;
        this.road = road;
        this.end = end;
        this.learning = learning;
    }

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
        var row = road.NextRow();
        if (row is null || row.Z > 0f) return;
        var crowd = scene.PlayerCrowd;

        int chosen = row.PanelIndexAt(crowd.CenterX);
        int effective = chosen;
        bool shielded = false;
        // The shield is spent only on a wrong pick; a right one leaves it active for a later row.
        if (boosts.ShieldActive && chosen != row.Question.CorrectIndex)
        {
            boosts.SetShield(false);
            effective = row.Question.CorrectIndex;
            shielded = true;
        }

        bool ok = row.Resolve(effective);
        passed++;
        // The learner gets the panel really chosen, not the shield's, so a shielded mistake is
        // still recorded as a miss and its fact may be asked again.
        learning.Answered(row, chosen);
        cues.Screens?.ShowAnswerResult(chosen, row.Question.CorrectIndex);

        Vector3 at = row.PanelWorldCenter(chosen);
        if (shielded) OnShielded(row, at);
        else if (ok) OnCorrect(row, at);
        else OnWrong(row, at);

        int zone = Theme.IndexForGates(passed, run.Config.gatesPerTier);
        // Rows are numbered from 0, so passed is already the index of the row ahead: after row 0
        // it is 1, and the tier is that of row 1.
        int newTier = Difficulty.TierForGate(passed, run.Config);
        bool zoneChanged = false;
        // A wrong answer may just have emptied the crowd. The change is then skipped, and a later
        // row makes up for it after a continue, because the comparison is with the current zone.
        if (zone != world.Zone && crowd.Count > 0)
        {
            world.SetZone(zone, false);
            zoneChanged = true;
        }
        if (tier < newTier && crowd.Count > 0)
        {
            tier = newTier;
            cues.Screens?.SetTier(tier);
            // Levels are shown from 1, so tier 1 reads as level 2; a zone of -1 means none was
            // opened.
            cues.Banner(new RunNote(RunNoteKind.Level, tier + 1, zoneChanged ? zone : -1));
            cues.Play(Sound.LevelUp, 0.8f, 0f);
        }
        else if (zoneChanged) cues.Banner(new RunNote(RunNoteKind.Zone, Zone: zone));
        // a crash or a kill from here on costs at most the seconds to the next row
        if (run.State == GameState.Playing) end.SaveInterrupted();
    }

    private void OnCorrect(GateRow row, Vector3 at)
    {
        var crowd = scene.PlayerCrowd;
        correct++;
        // Raised before points and coins are worked out, so the first right answer is paid for a
        // streak of 1.
        streak++;
        maxStreak = Math.Max(maxStreak, streak);
        // Uses the tier the row was spawned with and the crowd's size before the reward joins it.
        int reward = Difficulty.Reward(row.Tier, crowd.Count, run.Config);
        tally.AddPoints(Difficulty.GatePoints(row.Tier, streak));
        crowd.Add(reward);
        tally.EarnCoins(RunScoring.CoinsForCorrect(streak));
        cues.Play(Sound.Correct, 1f, 0.04f);
        cues.Play(Sound.Pop, 0.5f, 0.04f);
        // The amount asked for stops at 90: a reward of 10 gives 60, and 40 or more gives 90.
        cues.Fx?.Confetti(new Vector3(crowd.CenterX, 2.5f, 1.5f), PlayerSettings.Confetti(Math.Min(reward + 50, 90)));
        cues.Fx?.Sparkle(at + new Vector3(0f, 1f, 0f), Palette.UiYellow, 25);
        cues.Feedback(new RunNote(RunNoteKind.Correct, reward), Palette.UiGreen);
        cues.Screens?.SetStreak(streak);
        cues.Flash(new Color(0.3f, 1f, 0.5f, 0.18f), 0.3f);
    }

    private void OnWrong(GateRow row, Vector3 at)
    {
        var crowd = scene.PlayerCrowd;
        streak = 0;
        cues.Screens?.SetStreak(0);
        int loss = Difficulty.Penalty(row.Tier, crowd.Count, run.Config);
        crowd.Remove(loss);
        cues.Play(Sound.Wrong, 1f, 0.04f);
        cues.Shake(0.35f, 0.35f);
        cues.Flash(new Color(1f, 0.15f, 0.2f, 0.35f), 0.35f);
        cues.Feedback(new RunNote(RunNoteKind.Wrong, loss, Question: row.Question, Worked: learning.Practice.ShowWorkedStep), Palette.UiRed);
        GameManager.Vibrate();
        // Comes last so that the loss is shown before the run stops for a continue offer or game
        // over.
        if (crowd.Count <= 0) end.Die();
    }

    /// <summary>
    /// Pays runners and points like a right answer, but no coins, and the streak neither grows nor
    /// breaks: at 3 it stays 3 and the points are worked out with 3.
    /// </summary>
    private void OnShielded(GateRow row, Vector3 at)
    {
        var crowd = scene.PlayerCrowd;
        correct++;
        int reward = Difficulty.Reward(row.Tier, crowd.Count, run.Config);
        tally.AddPoints(Difficulty.GatePoints(row.Tier, streak));
        crowd.Add(reward);
        cues.Play(Sound.Correct, 1f, 0.04f);
        cues.Fx?.Sparkle(new Vector3(crowd.CenterX, 1.5f, 0.5f), Palette.UiBlue, 40);
        cues.Fx?.Sparkle(at + new Vector3(0f, 1f, 0f), Palette.UiBlue, 20);
        cues.Feedback(new RunNote(RunNoteKind.Shielded, reward, Question: row.Question, Worked: learning.Practice.ShowWorkedStep), Palette.UiBlue);
        cues.Flash(new Color(0.3f, 0.7f, 1f, 0.25f), 0.4f);
    }

    /// <summary>Shows the next row's question when it changes, and the option the crowd stands in front of.</summary>
    public void UpdateQuestionHud()
    {
        var row = road.NextRow();
        if (row is null) return;
        if (row != shownQuestionRow)
        {
            shownQuestionRow = row;
            cues.Screens?.SetQuestion(row.Question);
        }
        int panel = row.PanelIndexAt(scene.PlayerCrowd.CenterX);
        // Needed before the row is answered: the learner times only the row it has been tracking
        // and records 0 seconds for another.
        learning.Track(row, panel);
        cues.Screens?.SetSelectedOption(panel);
        row.Choose(panel);
        if (scene.Camera is { } cam)
        {
            float camZ = cam.Transform.Position.Z;
            var rows = road.Rows;
            for (int i = 0; i < rows.Count; i++)
                if (!rows[i].Resolved) rows[i].GrowForDistance(rows[i].Transform.Position.Z - camZ);
        }
    }

    /// <summary>The row at index i of the road's list gets the question q in place of its own.</summary>
    public void ReplaceQuestion(List<GateRow> rows, int i, MathQuestion q)
    {
        var old = rows[i];
        // Keeping index, tier and position preserves the road's order and spacing, and the
        // learner's reach, which is counted in row indexes.
        var fresh = GateRow.Create(scene.WorldRoot, q, run.Config.roadWidth, old.Index, old.Tier);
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
            ReplaceQuestion(rows, i, scene.Questions.Generate(old.Tier, old.OptionCount));
        }
        var next = road.NextRow();
        // Gives time to read the new question: a next row at 5 is pushed by 11 to 16. Push also
        // moves the other unresolved rows, the free squads and the next spawn point, so the gaps
        // between them hold.
        if (next is not null && next.Z < 16f) road.Push(16f - next.Z);
        shownQuestionRow = null;
        UpdateQuestionHud();
    }
}
