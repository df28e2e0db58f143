/*
 * Drives a whole game frame by frame through the headless host, with a scripted pupil choosing the
 * panels, and measures how often missed facts return. Play starts each run, PlayRun steers it and
 * hands back its answered rows in order, and CountReturns scans that list for repeats. The
 * counters add up over the runs and are printed once at the end. The host, the game and the pupil
 * must belong together, since keys set on the host's input steer this game.
 */
using System.Globalization;
using Tallyvale.Core;
using Tallyvale.Engine;

namespace Tallyvale.Tools.HeadlessGame;

/// <summary>
/// Runs played by a scripted pupil: it waits its thinking time after a row becomes the next one, then steers by
/// keyboard to the panel it chose. It counts the rows it answered right, and for every miss followed by five more
/// rows in the same run, whether the fact came back among those five.
/// </summary>
public sealed class LearnerSession
{
    private const int RowsPerRun = 40;

    private readonly HeadlessHost host;
    private readonly GameManager game;
    private readonly ScriptedLearner pupil;
    private readonly Rng rng;
    private int rows, right, misses, missesBack, askable, askableBack;

    public LearnerSession(HeadlessHost host, GameManager game, ScriptedLearner pupil, int seed)
    {
        this.host = host;
        this.game = game;
        this.pupil = pupil;
        rng = new Rng(seed);
    }

    public int Play(int runs)
    {
        host.Step();
        for (int run = 0; run < runs; run++)
        {
            // A run that stopped at the row limit is still being played, so it is left through the
            // menu before the next one starts.
            if (game.State != GameState.Menu) game.GoToMenu();
            game.StartRun();
            var facts = PlayRun();
            CountReturns(facts);
            Console.WriteLine(FormattableString.Invariant($"RUN {run + 1} rows {facts.Count} score {game.Score}"));
        }
        if (game.State != GameState.Menu) game.GoToMenu();
        Console.WriteLine(FormattableString.Invariant(
            $"missed facts asked again within 5 rows: {Percent(missesBack, misses)} % of {misses}; of those a tier within reach could ask: {Percent(askableBack, askable)} % of {askable}"));
        Console.WriteLine(FormattableString.Invariant($"learner {pupil.Name}: correct {Percent(right, rows)} % over {rows} rows"));
        return 0;
    }

    /// <summary>
    /// With nothing to count, the share is 0.0 instead of a division by zero.
    /// </summary>
    private static string Percent(int n, int of) =>
        (of == 0 ? 0.0 : 100.0 * n / of).ToString("0.0", CultureInfo.InvariantCulture);

    private List<(Fact Fact, bool Right, int Tier)> PlayRun()
    {
        var facts = new List<(Fact, bool, int)>();
        var input = host.Context.Input;
        GateRow? row = null;
        int panel = 0, under = -1;
        float steerAt = 0f;
        while (game.State is GameState.Playing or GameState.Reviving && facts.Count < RowsPerRun)
        {
            var next = NextRow();
            if (next != row)
            {
                // The row was resolved during the last step, so under still holds the panel
                // sampled just before it.
                if (row is not null && row.Resolved) Answered(row, under, facts);
                row = next;
                if (row is not null)
                {
                    // Choose raises the practice count that ThinkSeconds reads, and both draw from
                    // rng, so swapping them changes the results.
                    panel = pupil.Choose(row.Question, rng);
                    steerAt = game.RunTime + pupil.ThinkSeconds(row.Question.Fact, rng);
                }
            }
            if (row is not null && game.State == GameState.Playing)
            {
                under = row.PanelIndexAt(game.PlayerCrowd.CenterX);
                int n = Math.Max(1, row.OptionCount);
                float w = game.Config.roadWidth / n;
                // Centre of the chosen panel, with the road centred on 0: width 6 and three
                // options give w = 2 and aims of -2, 0 and 2.
                float aim = -game.Config.roadWidth / 2f + w * (panel + 0.5f);
                float diff = aim - game.SteerX;
                bool go = game.RunTime >= steerAt;
                // Both keys are set on each playing frame, so they are released within 0.3 of the
                // aim and until the thinking time is over.
                input.SetKey(Key.Right, go && diff > 0.3f);
                input.SetKey(Key.Left, go && diff < -0.3f);
            }
            host.Step();
        }
        // A row resolved by the step that ended the loop has not been recorded yet.
        if (row is not null && row.Resolved) Answered(row, under, facts);
        input.SetKey(Key.Right, false);
        input.SetKey(Key.Left, false);
        return facts;
    }

    private void Answered(GateRow row, int under, List<(Fact, bool, int)> facts)
    {
        bool ok = under == row.Question.CorrectIndex;
        rows++;
        if (ok) right++;
        facts.Add((row.Question.Fact, ok, row.Tier));
        pupil.Feedback(row.Question.Fact, ok);
    }

    private void CountReturns(List<(Fact Fact, bool Right, int Tier)> facts)
    {
        // Only misses with five later rows count: of 40 rows, indices 0 to 34 qualify.
        for (int i = 0; i + 5 < facts.Count; i++)
        {
            if (facts[i].Right) continue;
            misses++;
            bool can = false;
            for (int j = i + 1; j <= i + 5; j++) can |= QuestionGenerator.CanAsk(facts[i].Fact, facts[j].Tier);
            if (can) askable++;
            for (int j = i + 1; j <= i + 5; j++)
            {
                if (facts[j].Fact != facts[i].Fact) continue;
                missesBack++;
                if (can) askableBack++;
                // A fact that returns twice within the five rows still counts once.
                break;
            }
        }
    }

    private GateRow? NextRow()
    {
        foreach (var r in game.Rows)
            if (r.IsAlive && !r.Resolved) return r;
        return null;
    }
}
