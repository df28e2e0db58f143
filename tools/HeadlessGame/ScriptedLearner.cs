using Tallyvale.Core;
using Tallyvale.Engine;

namespace Tallyvale.Tools.HeadlessGame;

/// <summary>
/// A made-up pupil: each fact has its own chance of a right answer, from the pupil's level, the fact's difficulty
/// (its size and kind, plus a fixed quirk of this pupil per fact) and how often the pupil has practised it; answer
/// times shrink with practice too. A wrong answer usually goes to the option nearest the answer, as real slips do.
/// </summary>
public sealed class ScriptedLearner
{
    private readonly Dictionary<Fact, int> practice = new();
    private readonly Dictionary<Fact, int> correctedAt = new();
    private int answered;

    private ScriptedLearner(string name, float level, float pace)
    {
        Name = name;
        Level = level;
        Pace = pace;
    }

    public string Name { get; }
    /// <summary>Logit of success on a fact of prior difficulty 0, before practice.</summary>
    public float Level { get; }
    /// <summary>Seconds to answer a middling unpractised fact.</summary>
    public float Pace { get; }

    public static ScriptedLearner? Named(string name) => name switch
    {
        "weak" => new ScriptedLearner(name, 0.9f, 2.6f),
        "average" => new ScriptedLearner(name, 1.9f, 1.9f),
        "strong" => new ScriptedLearner(name, 2.6f, 1.2f),
        _ => null,
    };

    private float Quirk(Fact f)
    {
        // A stable per-fact offset, the same on every run of this pupil.
        uint h = (uint)Name.Length * 0x9E3779B1u ^ (uint)f.Kind * 73856093u ^ (uint)f.X * 19349663u ^ (uint)f.Y * 83492791u ^ (uint)f.Z * 2654435761u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
        return ((h & 0xFFFF) / 65535f - 0.5f) * 1.6f;
    }

    public float Practice(Fact f) => practice.TryGetValue(f, out int n) ? n : 0;

    public double ChanceRight(Fact f)
    {
        float logit = Level - LearnerModel.Prior(f) - Quirk(f) + 0.55f * MathF.Log(1f + Practice(f));
        // The right answer seen after a miss stays in mind for a while.
        if (correctedAt.TryGetValue(f, out int at)) logit += 2.2f * MathF.Exp(-(answered - at) / 8f);
        return 1.0 / (1.0 + Math.Exp(-logit));
    }

    public float ThinkSeconds(Fact f, Rng rng)
    {
        float hard = 0.7f + 0.3f * Math.Max(0f, LearnerModel.Prior(f) + 1f);
        float t = Pace * hard / (1f + 0.35f * MathF.Log(1f + Practice(f)));
        return Math.Clamp(t * rng.Range(0.75f, 1.25f), 0.3f, 3.2f);
    }

    /// <summary>The outcome of a row, as the game showed it: a miss shows the right answer.</summary>
    public void Feedback(Fact f, bool right)
    {
        answered++;
        if (!right) correctedAt[f] = answered;
    }

    /// <summary>The panel the pupil goes for.</summary>
    public int Choose(MathQuestion q, Rng rng)
    {
        practice[q.Fact] = (int)Practice(q.Fact) + 1;
        if (q.Options.Length < 2 || rng.NextDouble() < ChanceRight(q.Fact)) return q.CorrectIndex;
        int nearest = -1;
        for (int i = 0; i < q.Options.Length; i++)
        {
            if (i == q.CorrectIndex) continue;
            if (nearest < 0 || Math.Abs(q.Options[i] - q.Answer) < Math.Abs(q.Options[nearest] - q.Answer)) nearest = i;
        }
        if (rng.NextDouble() < 0.6) return nearest;
        int pick = rng.Next(q.Options.Length - 1);
        return pick >= q.CorrectIndex ? pick + 1 : pick;
    }
}
