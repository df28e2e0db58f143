namespace Tallyvale.Rules.Wire;

/// <summary>Body of a boost use; also stored in the wallet queue.</summary>
public sealed class UseRequest
{
    public string item = "";
    public string runId = "";
    /// <summary>The game's id of this one use, kept with it in the queue; a repeat is answered as the first time and changes nothing.</summary>
    public string useId = "";
}
