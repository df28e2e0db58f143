namespace Tallyvale.Rules.Wire;

/// <summary>The answer of an operation that has nothing to report but its success.</summary>
public sealed class OkResponse
{
    public bool ok;
}
