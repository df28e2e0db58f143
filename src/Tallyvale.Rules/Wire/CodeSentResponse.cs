namespace Tallyvale.Rules.Wire;

/// <summary>Answer to a login-code request; only its status is used.</summary>
public sealed class CodeSentResponse
{
    public bool ok;
    public int expiresInMin;
}
