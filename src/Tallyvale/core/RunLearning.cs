using Tallyvale.Engine;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Core;

/// <summary>
/// The run's side of the learner model: it times each answer (from the row becoming the next one to the crowd's
/// last lane change before it), records every answer, counts the time played, and keeps the model stored with the
/// player's other settings.
/// </summary>
internal sealed class RunLearning
{
    private readonly GameManager run;
    private LearnerModel model = new();
    private PracticeOptions practice = new();
    private QuestionCoach? coach;
    private bool adaptive = true;
    private GateRow? timedRow;
    private float shownAt, lastMoveAt;
    private int lastPanel = -1;
    private float counted;
    private readonly List<(Fact Fact, int Row)> misses = new(8);

    public RunLearning(GameManager run) => this.run = run;

    public LearnerModel Model => model;
    public PracticeOptions Practice => practice;

    public static long NowUnix() => new DateTimeOffset(Time.UtcNow).ToUnixTimeSeconds();

    /// <summary>Whether the generator chooses for the learner; answers are recorded either way.</summary>
    public bool Adaptive
    {
        get => adaptive;
        set
        {
            adaptive = value;
            if (run.Questions is { } q) q.Coach = adaptive ? coach : null;
        }
    }

    public QuestionCoach? Coach => coach;

    public void Load(SettingsStore store)
    {
        model = LearnerStore.Load(store);
        practice = PracticeOptions.Load(store);
        coach = new QuestionCoach(model, NowUnix);
        ApplyPractice();
        Adaptive = adaptive;
    }

    /// <summary>The practice choices take effect for the next question and are stored.</summary>
    public void ApplyPractice(SettingsStore? store = null)
    {
        if (coach is not null)
        {
            coach.Tables.Clear();
            coach.Tables.UnionWith(practice.Tables);
        }
        if (store is not null) practice.Save(store);
    }

    /// <summary>Called every playing frame with the next row and the panel under the crowd.</summary>
    public void Track(GateRow row, int panel)
    {
        float now = run.RunTime;
        if (row != timedRow)
        {
            timedRow = row;
            shownAt = lastMoveAt = now;
            lastPanel = panel;
            return;
        }
        if (panel != lastPanel)
        {
            lastPanel = panel;
            lastMoveAt = now;
        }
    }

    public void Answered(GateRow row, int chosen)
    {
        var q = row.Question;
        if (q.Fact == default) return;
        float seconds = row == timedRow ? Math.Max(0f, lastMoveAt - shownAt) : 0f;
        int value = chosen >= 0 && chosen < q.Options.Length ? q.Options[chosen] : -1;
        bool ok = chosen == q.CorrectIndex;
        model.Record(q.Fact, value, ok, seconds, NowUnix());
        timedRow = null;
        if (!ok && adaptive)
        {
            misses.RemoveAll(m => m.Row < row.Index - ReturnWithin);
            BringBack(q.Fact, row.Index);
            misses.Add((q.Fact, row.Index));
        }
        Save();
    }

    /// <summary>True when the row already asks again a fact missed within its reach; it keeps that question.</summary>
    private bool BringsBack(GateRow r)
    {
        foreach (var (f, at) in misses)
            if (f == r.Question.Fact && r.Index > at && r.Index <= at + ReturnWithin) return true;
        return false;
    }

    /// <summary>How many rows after a miss its fact is asked again at the latest.</summary>
    public const int ReturnWithin = 5;

    /// <summary>
    /// A missed fact waits for the next question the generator makes when it is the only miss waiting and a row
    /// still to be made within reach has a tier that can ask it. Otherwise a row already on the road takes it:
    /// the furthest within reach whose tier can ask it, the very next row only when no other can.
    /// </summary>
    private void BringBack(Fact f, int missed)
    {
        var cfg = run.Config;
        bool generated = false;
        for (int k = run.GatesSpawned; k <= missed + ReturnWithin && !generated; k++)
            generated = QuestionGenerator.CanAsk(f, Difficulty.TierForGate(k, cfg));
        if (generated && model.PendingCount <= 1) return;
        var rows = run.RoadRows;
        int target = -1;
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            var r = rows[i];
            if (r is null || !r.IsAlive || r.Resolved || r.Index <= missed || r.Index > missed + ReturnWithin) continue;
            if (r.Question.Fact == f) { model.RemovePending(f); return; }
            if (BringsBack(r) || !QuestionGenerator.CanAsk(f, r.Tier)) continue;
            if (target < 0 || (rows[target].Index == missed + 1 && r.Index > missed + 1)) target = i;
        }
        if (target < 0) return;
        if (generated && rows[target].Index == missed + 1) return;
        var old = rows[target];
        if (run.Questions.Ask(f, old.Tier, old.OptionCount) is not { } q) return;
        run.Gates.ReplaceQuestion(rows, target, q);
        model.RemovePending(f);
    }

    /// <summary>A new run starts its play time from zero.</summary>
    public void BeginRun()
    {
        counted = 0f;
        misses.Clear();
        model.ClearPending();
    }

    /// <summary>Adds the run's time not yet counted to today's tally and stores the model.</summary>
    public void CountPlayTime()
    {
        float t = run.RunTime;
        if (t > counted)
        {
            model.AddPlayTime(t - counted, NowUnix());
            counted = t;
        }
        Save();
    }

    public void Save()
    {
        if (EngineContext.HasCurrent) LearnerStore.Save(EngineContext.Current.Settings, model);
    }
}
