namespace Tallyvale.Core;

/// <summary>The question makers, each a kind of fact.</summary>
public enum FactKind
{
    Add,
    Sub,
    Mul,
    Div,
    MulAdd,
    MulSub,
    ParenMul,
    Square,
}
