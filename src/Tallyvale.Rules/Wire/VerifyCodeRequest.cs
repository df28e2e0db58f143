namespace Tallyvale.Rules.Wire;

/// <summary>Body of a one-time code verification.</summary>
public sealed class VerifyCodeRequest
{
    public string email = "";
    public string code = "";
}
