namespace Tallyvale.Rules.Wire;

/// <summary>Body of a boost use; also stored in the wallet queue.</summary>
public sealed class UseRequest
{
    public string item = "";
    public string runId = "";
}
