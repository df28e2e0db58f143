namespace Tallyvale.Core;

/// <summary>One gate row's question: the text shown (without " = ?"), the answer and the panel values left to right.</summary>
public readonly record struct MathQuestion(string Text, int Answer, int[] Options, int CorrectIndex)
{
    /// <summary>The fact asked, one for both orders of a commutative pair.</summary>
    public Fact Fact { get; init; }
}
