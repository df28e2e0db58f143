namespace Tallyvale.Rules.Wire;

/// <summary>Body of the request for a one-time login code.</summary>
public sealed class EmailRequest
{
    public string email = "";
    public string lang = "";
}
