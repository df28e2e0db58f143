namespace Tallyvale.Core;

/// <summary>What one player has shown of one fact.</summary>
public sealed class FactRecord
{
    public const int MaxWrongKept = 4;

    public FactRecord(Fact fact) => Fact = fact;

    public Fact Fact { get; }
    public int Attempts;
    public int Correct;
    /// <summary>Unix seconds of the last answer.</summary>
    public long LastSeen;
    /// <summary>Unix seconds from which the fact is due again.</summary>
    public long Due;
    /// <summary>The spacing box: 0 just missed, each spaced success one higher.</summary>
    public int Box;
    /// <summary>The learner's own rating of this fact, added to the learner's skill against the fact's prior.</summary>
    public float Rating;
    /// <summary>Moving mean of the answer time in seconds.</summary>
    public float Seconds;
    /// <summary>The wrong values chosen, most often first, with how often.</summary>
    public readonly List<(int Value, int Count)> Wrong = new(MaxWrongKept);

    public void AddWrong(int value)
    {
        for (int i = 0; i < Wrong.Count; i++)
        {
            if (Wrong[i].Value != value) continue;
            Wrong[i] = (value, Wrong[i].Count + 1);
            // Keep the most frequent first.
            while (i > 0 && Wrong[i - 1].Count < Wrong[i].Count) { (Wrong[i - 1], Wrong[i]) = (Wrong[i], Wrong[i - 1]); i--; }
            return;
        }
        if (Wrong.Count == MaxWrongKept) Wrong.RemoveAt(Wrong.Count - 1);
        Wrong.Add((value, 1));
    }
}
