namespace Tallyvale.Core;

/// <summary>Which answer gets which mark once a row is answered.</summary>
public static class AnswerMarks
{
    /// <summary>A tick on the right answer, a cross on a wrong one chosen, nothing on the others.</summary>
    public static AnswerMark For(int index, int chosen, int correct) =>
        index == correct ? AnswerMark.Right : index == chosen ? AnswerMark.Wrong : AnswerMark.None;
}
