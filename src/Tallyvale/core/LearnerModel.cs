namespace Tallyvale.Core;

/// <summary>
/// One player's knowledge of the facts. Two estimates work together: an Elo-style rating (the learner's skill plus
/// a rating of each fact for this learner, updated after every answer by how surprising it was) predicts the chance
/// of a right answer; a Leitner schedule of spaced boxes decides when a fact is due again. A miss drops the fact to
/// box 0 and queues it to come back within a few rows; each success on a due fact moves it a box up, to a longer
/// interval. A fact left alone past its interval slides back down, so mastery fades after a long absence.
/// </summary>
public sealed class LearnerModel
{
    /// <summary>The success rate adaptation aims at, inside the 75-90 % band.</summary>
    public const float TargetRate = 0.83f;

    /// <summary>Seconds from one success to the next due time, by box; box 0 is due at once.</summary>
    public static readonly long[] Intervals =
    {
        0, 10 * 60, 24 * 3600L, 3 * 24 * 3600L, 7 * 24 * 3600L, 16 * 24 * 3600L, 35 * 24 * 3600L, 90 * 24 * 3600L,
    };

    public const int MasteredBox = 4;
    /// <summary>Seconds after which an answer to a fact counts again as evidence of the learner's skill.</summary>
    public const long FreshAfter = 600;
    public const int DaysKept = 60;
    /// <summary>A queued miss not asked again after this many questions stops being pushed (it stays due).</summary>
    public const int PendingPatience = 12;

    private readonly Dictionary<Fact, FactRecord> facts = new();
    private readonly List<DayTally> days = new();
    private readonly List<(Fact Fact, int Age)> pending = new();

    /// <summary>The learner's overall rating: 0 is the level the facts' priors are written for.</summary>
    public float Skill;
    /// <summary>Moving mean of recent outcomes (1 right, 0 wrong).</summary>
    public float Recent = TargetRate;

    public IReadOnlyCollection<FactRecord> Facts => facts.Values;
    public IReadOnlyList<DayTally> Days => days;
    public int TotalAttempts { get; private set; }

    /// <summary>Misses waiting to be asked again, oldest first.</summary>
    public int PendingCount => pending.Count;
    public Fact PendingAt(int i) => pending[i].Fact;
    /// <summary>Questions made since the miss was queued.</summary>
    public int PendingAge(int i) => pending[i].Age;

    public FactRecord? Find(Fact f) => facts.TryGetValue(f, out var r) ? r : null;

    public FactRecord GetOrAdd(Fact f)
    {
        if (!facts.TryGetValue(f, out var r)) facts[f] = r = new FactRecord(f);
        return r;
    }

    /// <summary>How hard a fact is before anything is known of the learner: larger numbers and more steps are harder.</summary>
    public static float Prior(Fact f)
    {
        float size = MathF.Log10(2f + Math.Abs(f.Answer));
        float kind = f.Kind switch
        {
            FactKind.Add => -1.2f,
            FactKind.Sub => -0.8f,
            FactKind.Mul => -0.3f,
            FactKind.Div => 0.1f,
            FactKind.Square => 0.2f,
            _ => 0.6f,
        };
        return kind + 1.1f * size - 0.6f;
    }

    /// <summary>The predicted chance of a right answer now, forgetting included.</summary>
    public float Predict(Fact f, long now)
    {
        float logit = Skill - Prior(f);
        if (facts.TryGetValue(f, out var r))
        {
            logit += r.Rating;
            // What was learned fades with time away, slower the higher the box.
            long since = Math.Max(0, now - r.LastSeen);
            float hold = Math.Max(3600f, Intervals[Math.Clamp(r.Box, 0, Intervals.Length - 1)] * 3f);
            if (r.Rating > 0f) logit -= r.Rating * (1f - MathF.Exp(-since / hold));
        }
        return 1f / (1f + MathF.Exp(-logit));
    }

    /// <summary>
    /// The box after the slide back for time overdue: one box down for every two of its intervals past the due
    /// time, never below the first box by absence alone.
    /// </summary>
    public static int EffectiveBox(FactRecord r, long now)
    {
        int box = Math.Clamp(r.Box, 0, Intervals.Length - 1);
        long over = now - r.Due;
        if (box <= 1 || over <= 0) return box;
        long drops = over / (2 * Intervals[box]);
        return (int)Math.Max(1, box - drops);
    }

    public Mastery StateOf(Fact f, long now)
    {
        if (!facts.TryGetValue(f, out var r) || r.Attempts == 0) return Mastery.Unseen;
        int box = EffectiveBox(r, now);
        if (box >= MasteredBox) return Mastery.Mastered;
        if (box >= 2) return Mastery.Familiar;
        return Mastery.Learning;
    }

    public bool IsDue(FactRecord r, long now) => r.Attempts > 0 && now >= r.Due;

    /// <summary>Takes in one answer: the fact, the value chosen, and the seconds it took.</summary>
    public void Record(Fact f, int chosen, bool correct, float seconds, long now)
    {
        var r = GetOrAdd(f);
        float p = Predict(f, now);
        float e = (correct ? 1f : 0f) - p;
        // Uncertainty shrinks with evidence, so early answers move the estimates most. An answer minutes after
        // the same fact was last seen shows short-term memory more than skill, so it moves only the fact's rating.
        bool fresh = r.Attempts == 0 || now - r.LastSeen >= FreshAfter;
        if (fresh) Skill += e * Math.Max(0.04f, 0.6f / (1f + 0.03f * TotalAttempts));
        r.Rating += e * Math.Max(0.15f, 1.2f / (1f + 0.2f * r.Attempts));

        bool wasDue = r.Attempts == 0 || now >= r.Due;
        r.Attempts++;
        TotalAttempts++;
        r.LastSeen = now;
        r.Seconds = r.Attempts == 1 ? seconds : r.Seconds + 0.3f * (seconds - r.Seconds);
        if (correct)
        {
            r.Correct++;
            if (wasDue) r.Box = Math.Min(EffectiveBox(r, now) + 1, Intervals.Length - 1);
            r.Due = now + Intervals[r.Box];
            RemovePending(f);
        }
        else
        {
            r.Box = 0;
            r.Due = now;
            if (chosen != f.Answer) r.AddWrong(chosen);
            RemovePending(f);
            pending.Add((f, 0));
        }
        Recent += 0.12f * ((correct ? 1f : 0f) - Recent);

        var d = Today(now);
        d.Attempts++;
        if (correct) d.Correct++;
        d.AnswerSeconds += seconds;
    }

    /// <summary>Adds time spent on the road to today's tally.</summary>
    public void AddPlayTime(float seconds, long now)
    {
        if (seconds > 0f && float.IsFinite(seconds)) Today(now).PlaySeconds += seconds;
    }

    /// <summary>A queued miss was asked again (or given up on): it leaves the queue.</summary>
    public void RemovePending(Fact f)
    {
        for (int i = pending.Count - 1; i >= 0; i--) if (pending[i].Fact == f) pending.RemoveAt(i);
    }

    /// <summary>A new run starts with no queue; what was missed before is due and comes back by the schedule.</summary>
    public void ClearPending() => pending.Clear();

    /// <summary>One more question went by: queued misses age, and those asked for too long are let go.</summary>
    public void AgePending()
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var (f, age) = pending[i];
            if (age + 1 >= PendingPatience) pending.RemoveAt(i);
            else pending[i] = (f, age + 1);
        }
    }

    public static int DayOf(long unixSeconds) => (int)Math.Floor(unixSeconds / 86400.0);

    public DayTally? FindDay(int day)
    {
        for (int i = days.Count - 1; i >= 0; i--) if (days[i].Day == day) return days[i];
        return null;
    }

    private DayTally Today(long now)
    {
        int day = DayOf(now);
        if (days.Count > 0 && days[^1].Day == day) return days[^1];
        var d = FindDay(day);
        if (d is not null) return d;
        d = new DayTally { Day = day };
        days.Add(d);
        days.Sort((x, y) => x.Day.CompareTo(y.Day));
        while (days.Count > 0 && days[0].Day <= day - DaysKept) days.RemoveAt(0);
        return d;
    }

    /// <summary>Adds a stored day, as the loader does.</summary>
    internal void RestoreDay(DayTally d)
    {
        days.RemoveAll(x => x.Day == d.Day);
        days.Add(d);
        days.Sort((x, y) => x.Day.CompareTo(y.Day));
    }

    internal void RestoreTotal(int total) => TotalAttempts = total;
}
