namespace Tallyvale.Core;

/// <summary>What the progress view and the report say about a learner: recent days, mix-ups, facts due.</summary>
public static class ProgressSummary
{
    public const int RecentDays = 14;

    /// <summary>The last days, oldest first, one entry per calendar day (empty days included).</summary>
    public static DayTally[] LastDays(LearnerModel model, long now, int days = RecentDays)
    {
        int today = LearnerModel.DayOf(now);
        var result = new DayTally[days];
        for (int i = 0; i < days; i++)
        {
            int day = today - (days - 1 - i);
            result[i] = model.FindDay(day) ?? new DayTally { Day = day };
        }
        return result;
    }

    public readonly record struct Totals(int Attempts, int Correct, float AnswerSeconds, float PlaySeconds)
    {
        public float Accuracy => Attempts == 0 ? 0f : (float)Correct / Attempts;
        public float SecondsPerAnswer => Attempts == 0 ? 0f : AnswerSeconds / Attempts;
    }

    public static Totals Sum(IEnumerable<DayTally> days)
    {
        int a = 0, c = 0;
        float s = 0f, p = 0f;
        foreach (var d in days) { a += d.Attempts; c += d.Correct; s += d.AnswerSeconds; p += d.PlaySeconds; }
        return new Totals(a, c, s, p);
    }

    public readonly record struct Confusion(Fact Fact, int Wrong, int Count);

    /// <summary>The wrong values chosen most often, across all facts, most frequent first.</summary>
    public static List<Confusion> TopConfusions(LearnerModel model, int max)
    {
        var all = new List<Confusion>();
        foreach (var r in model.Facts)
            foreach (var (value, count) in r.Wrong)
                if (count >= 2) all.Add(new Confusion(r.Fact, value, count));
        all.Sort((x, y) => y.Count != x.Count ? y.Count.CompareTo(x.Count) : string.CompareOrdinal(x.Fact.Key, y.Fact.Key));
        if (all.Count > max) all.RemoveRange(max, all.Count - max);
        return all;
    }

    /// <summary>Facts seen and due now, the longest overdue first.</summary>
    public static List<FactRecord> Due(LearnerModel model, long now)
    {
        var due = model.Facts.Where(r => model.IsDue(r, now)).ToList();
        due.Sort((x, y) => x.Due != y.Due ? x.Due.CompareTo(y.Due) : string.CompareOrdinal(x.Fact.Key, y.Fact.Key));
        return due;
    }

    /// <summary>Of one kind's facts outside its grid: how many were seen and how many are mastered.</summary>
    public static (int Seen, int Mastered) Beyond(LearnerModel model, MasteryGrid grid, FactKind kind, long now)
    {
        int seen = 0, mastered = 0;
        foreach (var r in model.Facts)
        {
            if (r.Fact.Kind != kind || r.Attempts == 0 || grid.Holds(r.Fact)) continue;
            seen++;
            if (model.StateOf(r.Fact, now) == Mastery.Mastered) mastered++;
        }
        return (seen, mastered);
    }
}
