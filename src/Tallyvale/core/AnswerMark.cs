namespace Tallyvale.Core;

/// <summary>The mark a lit answer wears, so right and wrong never rest on colour alone.</summary>
public enum AnswerMark
{
    None,
    Right,
    Wrong,
}
