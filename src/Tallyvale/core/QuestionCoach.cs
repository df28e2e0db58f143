using Tallyvale.Engine;
using Raw = Tallyvale.Core.QuestionGenerator.Raw;

namespace Tallyvale.Core;

/// <summary>
/// Chooses, within a tier's makers and operand ranges, the question a learner needs: a fact missed a moment ago
/// first, else a weighted draw among candidates that favours facts that are due and facts whose predicted success
/// sits where the learner's recent success should go, towards the target band. It also puts the learner's own
/// past wrong answers among the options.
/// </summary>
public sealed class QuestionCoach
{
    private const int Candidates = 16;
    /// <summary>How hard the choice leans per unit of distance between recent success and the target.</summary>
    private const float Lean = 90f;
    private const float DueBoost = 2.5f;
    /// <summary>The oldest a queued miss may be and still come back within its five rows.</summary>
    private const int ReachAge = 4;

    private readonly List<Raw> raws = new(Candidates + 8);
    private readonly List<float> weights = new(Candidates + 8);
    private readonly List<float> predicted = new(Candidates + 8);
    private readonly List<FactMaker> allowed = new(4);
    private readonly List<FactRecord> dueFacts = new(8);

    public QuestionCoach(LearnerModel learner, Func<long> now)
    {
        Learner = learner;
        Now = now;
    }

    public LearnerModel Learner { get; set; }
    public Func<long> Now { get; }

    /// <summary>
    /// The tiers of the rows that would bring back a miss of the question being made; a candidate these tiers can
    /// ask again is preferred, so a miss at the end of a tier can still return. Empty when unknown.
    /// </summary>
    public List<int> ReachTiers { get; } = new(6);

    /// <summary>The times tables products may come from; empty for all of them.</summary>
    public HashSet<int> Tables { get; } = new();

    public Raw Choose(FactMaker[] makers, string lastText, Rng rng, Func<int, int, int> r)
    {
        long now = Now();
        var learner = Learner;
        learner.AgePending();

        // A fresh miss comes back as soon as the tier can ask it: the one closest to the end of its reach first,
        // then those already past it.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int age = pass == 0 ? ReachAge : LearnerModel.PendingPatience; age >= (pass == 0 ? 0 : ReachAge + 1); age--)
            {
                for (int i = 0; i < learner.PendingCount; i++)
                {
                    if (learner.PendingAge(i) != age) continue;
                    var f = learner.PendingAt(i);
                    if (!TableAllows(f)) continue;
                    bool flip = rng.Next(2) == 1;
                    foreach (var m in makers)
                    {
                        if (!m.TryMake(f, flip, out var raw) || raw.Text == lastText) continue;
                        learner.RemovePending(f);
                        return raw;
                    }
                }
            }
        }

        allowed.Clear();
        foreach (var m in makers) if (CanServeTables(m)) allowed.Add(m);
        if (allowed.Count == 0) allowed.AddRange(makers);
        var maker = allowed.Count == 1 ? allowed[0] : allowed[rng.Next(allowed.Count)];
        DrawCandidates(maker, lastText, rng, r, now);
        // Near the end of a tier, a maker whose questions could not come back after a miss gives way to one
        // whose could.
        if (ReachTiers.Count > 0 && !AnyReturnable())
        {
            int start = rng.Next(allowed.Count);
            for (int k = 0; k < allowed.Count; k++)
            {
                var other = allowed[(start + k) % allowed.Count];
                if (other == maker) continue;
                DrawCandidates(other, lastText, rng, r, now);
                if (AnyReturnable()) { maker = other; break; }
            }
            if (!AnyReturnable()) DrawCandidates(maker, lastText, rng, r, now);
        }
        if (raws.Count == 0) return maker.Draw(r);

        // The steer leans towards the candidates predicted easier when recent success is below the target, and
        // towards the harder ones when above it; it compares candidates with each other, so it works while the
        // predictions are still rough.
        float lean = Lean * (LearnerModel.TargetRate - learner.Recent);
        float mean = 0f;
        predicted.Clear();
        for (int i = 0; i < raws.Count; i++)
        {
            // Logits keep telling candidates apart where every chance is close to 1.
            float p = Math.Clamp(learner.Predict(Fact.Of(raws[i].Text), now), 0.001f, 0.999f);
            p = MathF.Log(p / (1f - p));
            predicted.Add(p);
            mean += p;
        }
        mean /= raws.Count;
        float spread = 0f;
        foreach (float p in predicted) spread += (p - mean) * (p - mean);
        spread = MathF.Max(MathF.Sqrt(spread / raws.Count), 0.25f);
        weights.Clear();
        float total = 0f;
        for (int i = 0; i < raws.Count; i++)
        {
            var f = Fact.Of(raws[i].Text);
            float w = MathF.Exp(Math.Clamp(lean * (predicted[i] - mean) / spread, -8f, 8f));
            var rec = learner.Find(f);
            if (rec is not null && learner.IsDue(rec, now)) w *= DueBoost;
            if (ReachTiers.Count > 0 && !Returnable(f)) w *= 0.01f;
            weights.Add(w);
            total += w;
        }
        double pick = rng.NextDouble() * total;
        for (int i = 0; i < raws.Count; i++)
        {
            pick -= weights[i];
            if (pick <= 0) return raws[i];
        }
        return raws[^1];
    }

    private void DrawCandidates(FactMaker maker, string lastText, Rng rng, Func<int, int, int> r, long now)
    {
        raws.Clear();
        for (int i = 0; i < Candidates * 3 && raws.Count < Candidates; i++)
        {
            var raw = maker.Draw(r);
            if (raw.Text == lastText) continue;
            if (Tables.Count > 0 && Fact.TryParse(raw.Text, out var f) && f.IsTableFact && !TableAllows(f))
            {
                if (!DrawInTable(maker, r, rng, out raw) || raw.Text == lastText) continue;
            }
            raws.Add(raw);
        }
        AddDue(maker, lastText, rng, now);
    }

    private bool AnyReturnable()
    {
        foreach (var raw in raws) if (Returnable(Fact.Of(raw.Text))) return true;
        return false;
    }

    private bool Returnable(Fact f)
    {
        foreach (int t in ReachTiers) if (QuestionGenerator.CanAsk(f, t)) return true;
        return false;
    }

    /// <summary>The learner's own past wrong answers to the fact replace the table's candidates, one each.</summary>
    public void AddOwnMistakes(Raw raw, List<int> taken)
    {
        if (taken.Count == 0 || !Fact.TryParse(raw.Text, out var f)) return;
        var rec = Learner.Find(f);
        if (rec is null || rec.Wrong.Count == 0) return;
        // Mistakes already among the options keep their place; the others replace candidates from the last one back.
        int keep = 0;
        Span<bool> kept = stackalloc bool[taken.Count];
        foreach (var (value, _) in rec.Wrong)
        {
            if (keep == taken.Count) break;
            int at = taken.IndexOf(value);
            if (at >= 0 && !kept[at]) { kept[at] = true; keep++; }
        }
        int slot = taken.Count - 1;
        foreach (var (value, _) in rec.Wrong)
        {
            if (keep == taken.Count) break;
            if (value < 0 || value == raw.Answer || taken.Contains(value)) continue;
            while (slot >= 0 && kept[slot]) slot--;
            if (slot < 0) break;
            taken[slot] = value;
            kept[slot] = true;
            keep++;
        }
    }

    private bool TableAllows(Fact f) => Tables.Count == 0 || !f.IsTableFact || TablesHit(f);

    private bool TablesHit(Fact f)
    {
        foreach (int n in Tables) if (f.InTable(n)) return true;
        return false;
    }

    private bool CanServeTables(FactMaker m)
    {
        if (Tables.Count == 0 || m.Kind is FactKind.Add or FactKind.Sub) return true;
        foreach (int n in Tables) if (TableSlot(m, n) >= 0) return true;
        return false;
    }

    /// <summary>The operand that can carry times table n within the maker's ranges, or -1.</summary>
    private static int TableSlot(FactMaker m, int n)
    {
        switch (m.Kind)
        {
            case FactKind.Square: return In(m, 0, n) ? 0 : -1;
            case FactKind.ParenMul: return In(m, 2, n) ? 2 : -1;
            default:
                if (In(m, 0, n)) return 0;
                return In(m, 1, n) ? 1 : -1;
        }
    }

    private static bool In(FactMaker m, int operand, int v) => v >= m.Lo(operand) && v <= m.Hi(operand);

    private bool DrawInTable(FactMaker m, Func<int, int, int> r, Rng rng, out Raw raw)
    {
        raw = default;
        int options = 0, chosen = -1, slot = -1;
        foreach (int n in Tables)
        {
            int s = TableSlot(m, n);
            if (s < 0) continue;
            // Reservoir choice among the tables that fit, so each is as likely.
            if (rng.Next(++options) == 0) { chosen = n; slot = s; }
        }
        if (chosen < 0) return false;
        int Op(int i) => i == slot ? chosen : r(m.Lo(i), m.Hi(i));
        raw = m.Kind switch
        {
            FactKind.Square => QuestionGenerator.Square(chosen),
            FactKind.Mul => QuestionGenerator.Mul(Op(0), Op(1)),
            FactKind.Div => QuestionGenerator.Div(Op(0), Op(1)),
            FactKind.MulAdd => QuestionGenerator.MulAdd(Op(0), Op(1), Op(2)),
            FactKind.MulSub => QuestionGenerator.MulSub(Op(0), Op(1), Op(2)),
            _ => QuestionGenerator.ParenMul(Op(0), Op(1), Op(2)),
        };
        return true;
    }

    /// <summary>The learner's most overdue facts this maker can ask join the candidates.</summary>
    private void AddDue(FactMaker maker, string lastText, Rng rng, long now)
    {
        dueFacts.Clear();
        foreach (var rec in Learner.Facts)
        {
            if (rec.Fact.Kind != maker.Kind || !Learner.IsDue(rec, now) || !TableAllows(rec.Fact)) continue;
            dueFacts.Add(rec);
        }
        if (dueFacts.Count == 0) return;
        dueFacts.Sort((a, b) => a.Due.CompareTo(b.Due));
        int added = 0;
        foreach (var rec in dueFacts)
        {
            if (added == 4) break;
            if (!maker.TryMake(rec.Fact, rng.Next(2) == 1, out var raw) || raw.Text == lastText) continue;
            raws.Add(raw);
            added++;
        }
    }
}
